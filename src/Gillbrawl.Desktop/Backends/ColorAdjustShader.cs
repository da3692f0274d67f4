namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// The sprite colour-adjust fragment shader (GLSL 330, Raylib's default vertex stage). Hue
/// turns colours around the grey axis by a fraction of a full turn; saturation, brightness and
/// contrast are factors 0..2 (1 leaves the picture as it is).
/// </summary>
internal static class ColorAdjustShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float hueTurn;
        uniform float saturation;
        uniform float brightness;
        uniform float contrast;
        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 rgb = texel.rgb;
            float angle = hueTurn * 6.28318530718;
            vec3 k = vec3(0.57735026919);
            float c = cos(angle);
            float s = sin(angle);
            rgb = rgb * c + cross(k, rgb) * s + k * dot(k, rgb) * (1.0 - c);
            float grey = dot(rgb, vec3(0.2126, 0.7152, 0.0722));
            rgb = mix(vec3(grey), rgb, saturation);
            rgb *= brightness;
            rgb = (rgb - 0.5) * contrast + 0.5;
            finalColor = vec4(clamp(rgb, 0.0, 1.0), texel.a) * colDiffuse * fragColor;
        }
        """;
}
