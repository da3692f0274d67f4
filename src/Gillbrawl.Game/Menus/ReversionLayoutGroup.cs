using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>A mirrored layout: the object is turned over (mirrored in x) and every slider under it mirrored back, so bars still read the normal way.</summary>
public class ReversionLayoutGroup : Component
{
    private readonly List<Slider> _sliders = new();

    protected override void OnFrame()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.LocalScale = new Vector2(-MathF.Abs(rt.LocalScale.X), rt.LocalScale.Y);
        else
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-MathF.Abs(s.X), s.Y, s.Z);
        }
        _sliders.Clear();
        Object.GetComponentsInChildren(_sliders, includeInactive: true);
        for (int i = 0; i < _sliders.Count; i++)
        {
            var srt = _sliders[i].GetComponent<RectTransform>();
            if (srt != null) srt.LocalScale = new Vector2(-1f, 1f);
            else _sliders[i].Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
    }
}
