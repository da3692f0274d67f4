using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// Status effects on the fixture's fighters: effect assets made in code, a duel whose fighters
// the stand-in knows as its player and enemy, and the objects effects leave in the scene.
public sealed partial class BattleFixture
{
    /// <summary>An effect asset of kind <typeparamref name="T"/>, set up by <paramref name="set"/>.</summary>
    public static T Effect<T>(string name, Action<T>? set = null) where T : StatusEffectBase, new()
    {
        var e = Asset.Create<T>(name);
        set?.Invoke(e);
        return e;
    }

    /// <summary>A player and an enemy, started, known to the stand-in as its fighters.</summary>
    public (PlayerBehaviour Player, EnemyBehaviour Enemy) Duel(float gap = 6f, SceneObject? player = null, SceneObject? enemy = null)
    {
        var p = World.Instantiate(player ?? PlayerTemplate, new Vector3(-gap / 2, 0, 0), 0f);
        var e = World.Instantiate(enemy ?? EnemyTemplate, new Vector3(gap / 2, 0, 0), 180f);
        Step();
        var pb = p.GetComponent<PlayerBehaviour>()!;
        var eb = e.GetComponent<EnemyBehaviour>()!;
        Controller!.player = pb;
        Controller.enemy = eb;
        return (pb, eb);
    }

    /// <summary>A fighter with round numbers: level 0, the given health and shield, attack 100.</summary>
    public static SceneObject Plain<T>(string name, float maxHP = 1000, float maxShield = 0, float attack = 100) where T : CharaBaseBehaviour, new() =>
        Fighter<T>(name, new FighterStats { LV = 0, AtkDamage = attack, MaxHP = maxHP, MaxShield = maxShield });

    /// <summary>A visual template for effects: an object carrying a <see cref="Tagger"/> labelled <paramref name="label"/>.</summary>
    public static SceneObject Visual(string label)
    {
        var o = new SceneObject(label);
        o.AddComponent<Tagger>().StringTag = label;
        return o;
    }

    /// <summary>Live copies of the visual labelled <paramref name="label"/>.</summary>
    public int Count(string label) => Visuals(label).Count;

    /// <summary>Live copies of the visual labelled <paramref name="label"/>.</summary>
    public List<SceneObject> Visuals(string label)
    {
        var found = new List<SceneObject>();
        foreach (var t in World.Scan<Tagger>(includeInactive: true))
            if (t.StringTag == label && !t.Object.IsDestroying()) found.Add(t.Object);
        return found;
    }

    /// <summary>Live one-shot sounds of the scene.</summary>
    public int Sounds()
    {
        int n = 0;
        foreach (var s in World.Scan<AudioSource>())
            if (!s.Object.IsDestroying()) n++;
        return n;
    }

    /// <summary>A sound clip over no file (the headless device plays nothing), one second long.</summary>
    public static AudioClip Clip(string name)
    {
        var c = Asset.Create<AudioClip>(name);
        c.Length = 1f;
        return c;
    }
}
