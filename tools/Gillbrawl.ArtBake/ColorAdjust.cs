namespace Gillbrawl.ArtBake;

/// <summary>
/// The sprite shader's colour adjustment (hue turn, saturation, brightness, contrast from the
/// four 0..1 material values) as one 4x5 colour matrix, so a baked portrait shows exactly what
/// a renderer with the same material values shows in the game.
/// </summary>
public readonly record struct ColorAdjust(float Hue, float Saturation, float Brightness, float Contrast)
{
    public static readonly ColorAdjust Neutral = new(0f, 0.5f, 0.5f, 0.5f);

    public bool IsNeutral => this == Neutral;

    /// <summary>Row-major 4x5 matrix in Skia's layout, translation in 0..1 units.</summary>
    public float[] ToMatrix()
    {
        double angle = Hue * 2 * Math.PI;
        double c = Math.Cos(angle), s = Math.Sin(angle), k = 1 / Math.Sqrt(3);
        // Rotation about the grey axis (Rodrigues): c*I + s*[k]x + (1-c)*k*k^T.
        double t = (1 - c) * k * k;
        var hue = new double[3, 3]
        {
            { c + t,         -s * k + t,   s * k + t },
            { s * k + t,      c + t,      -s * k + t },
            { -s * k + t,     s * k + t,   c + t },
        };
        double sat = Saturation * 2, bright = Brightness * 2, contrast = Contrast * 2;
        double[] lum = { 0.2126, 0.7152, 0.0722 };
        var m = new double[3, 3];
        for (int r = 0; r < 3; r++)
            for (int col = 0; col < 3; col++)
            {
                // saturation: sat*x + (1-sat)*lum.x, applied after the hue turn
                double v = 0;
                for (int i = 0; i < 3; i++)
                {
                    double satRow = (r == i ? sat : 0) + (1 - sat) * lum[i];
                    v += satRow * hue[i, col];
                }
                m[r, col] = v * bright * contrast;
            }
        float offset = (float)(0.5 * (1 - contrast));
        return new[]
        {
            (float)m[0, 0], (float)m[0, 1], (float)m[0, 2], 0, offset,
            (float)m[1, 0], (float)m[1, 1], (float)m[1, 2], 0, offset,
            (float)m[2, 0], (float)m[2, 1], (float)m[2, 2], 0, offset,
            0, 0, 0, 1, 0,
        };
    }
}
