using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A frame-by-frame image sequence: one entry of <see cref="image"/> shown at a time, the first switch after <see cref="ChangeSpeed"/> s, then every <see cref="ChangeSpeed"/> / 2.5 s.</summary>
public class EffectSequence : Component
{
    public List<SceneObject?> image = new();
    public float ChangeSpeed = 0.25f;

    /// <summary>The next entry to show.</summary>
    public int index;

    protected override void OnStart() => InvokeRepeating(Switch, ChangeSpeed, ChangeSpeed / 2.5f);

    private void Switch()
    {
        int n = image.Count;
        if (n == 0) return;
        if (index >= n) index = 0;
        for (int i = 0; i < n; i++)
        {
            var o = image[i];
            if (o == null) continue;
            bool shown = i == index;
            if (o.ActiveSelf != shown) o.SetActive(shown);
        }
        index++;
    }
}
