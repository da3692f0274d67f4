using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Skills;

/// <summary>One random hue for the whole fighter: every colour component under it gets the same draw.</summary>
public class RandomCharacterColor : Component
{
    private readonly List<InstanceMaterialCS> _parts = new();

    // The hue is a look: it is drawn from a fork of the world's source salted with this object, so
    // recolouring a fighter leaves the fight's own draws (and a seeded battle's course) as they were,
    // and two fighters recoloured at once still draw their own hues.
    private Engine.Core.GameRandom? _looks;

    protected override void OnStart() => Random();

    /// <summary>The designer command "Random": draws again.</summary>
    [Bindable]
    [Data.DesignerCommand("Random")]
    public new void Random()
    {
        float r = (_looks ??= base.Random.Fork(InstanceId)).Value;
        _parts.Clear();
        GetComponentsInChildren(_parts, includeInactive: true);
        for (int i = 0; i < _parts.Count; i++)
        {
            _parts[i].Hue = r;
            Log.Info(Text.Invariant(r));
        }
        _parts.Clear();
    }
}
