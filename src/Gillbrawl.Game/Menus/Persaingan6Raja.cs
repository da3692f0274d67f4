using System.Globalization;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Orders the <see cref="Raja"/> objects under it by their names read as numbers (invariant
/// culture), ascending or with <see cref="Reverse"/> descending: the k-th number's object goes
/// to child position k. A name that is not a number is skipped (and warned about once).
/// </summary>
public class Persaingan6Raja : Component
{
    /// <summary>The sorted numbers.</summary>
    public List<float> Namae = new();

    public bool Reverse;

    private readonly List<Raja> _marked = new();
    private bool _warned;

    protected override void OnFrame()
    {
        _marked.Clear();
        Object.GetComponentsInChildren(_marked);
        Namae.Clear();
        for (int i = 0; i < _marked.Count; i++)
        {
            if (float.TryParse(_marked[i].Object.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) Namae.Add(n);
            else WarnOnce.Say(ref _warned, "Persaingan6Raja '" + Name + "': '" + _marked[i].Object.Name + "' is not a number, so it keeps its place.");
        }
        Namae.Sort();
        if (Reverse) Namae.Reverse();
        for (int k = 0; k < Namae.Count; k++)
        {
            for (int i = 0; i < _marked.Count; i++)
            {
                var o = _marked[i].Object;
                if (!float.TryParse(o.Name, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n != Namae[k]) continue;
                if (o.Transform.SiblingIndex != k) o.Transform.SetSiblingIndex(k);
            }
        }
    }
}
