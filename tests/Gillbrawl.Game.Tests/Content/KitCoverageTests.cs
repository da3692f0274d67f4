using System.Collections;
using System.Reflection;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>
/// Every kit part that does something sits in some fish's or enemy's kit: on a template of
/// templates/fighters/ or templates/enemies/, or on what those templates make (their spawners'
/// entries, referenced skill objects and effects, the state behaviours and clip events of their
/// state machines), followed as deep as the references go.
/// </summary>
public class KitCoverageTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    // Kit parts no fish carries yet (none now: every part with code sits in some kit). A part added to
    // the kit goes here until a fish carries it; one placed fails the test until the list agrees.
    private static readonly string[] NotPlacedYet = Array.Empty<string>();

    /// <summary>
    /// Kit code that is no fish's: the showcase scenes' drivers, the arena camera's clamp and the
    /// amulet aura's battle badge.
    /// </summary>
    private static readonly HashSet<string> ShowcaseOnly = new() { "KitShowcaseDriver", "ShowcaseTimer", "SkillShowcaseDriver", "LockCameraY", "SpawnObjectOnAzimatActiveSkill" };

    /// <summary>
    /// The kit's parts with behaviour: components and state behaviours of the skill kit that declare
    /// code of their own (a step, a handler, an operation); the markers with fields only need not be placed.
    /// </summary>
    public static List<Type> KitParts()
    {
        var kit = typeof(SkillMath).Assembly.GetTypes()
            .Where(t => t.Namespace != null && t.Namespace.StartsWith("Gillbrawl.Game.Skills", StringComparison.Ordinal))
            .Where(t => !t.IsAbstract && (typeof(Component).IsAssignableFrom(t) || typeof(StateBehaviour).IsAssignableFrom(t)))
            .Where(t => !ShowcaseOnly.Contains(t.Name))
            .Where(HasBehaviour)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        return kit;
    }

    private static bool HasBehaviour(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Any(m => !m.IsSpecialName && m.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() == null
                      && m.Name != nameof(IContentSelfCheck.Validate));

    /// <summary>Every kit part found in the kits of the shipped fighters and enemies, with where it was first seen.</summary>
    public static Dictionary<Type, string> Placed()
    {
        var library = new ContentLibrary(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var found = new Dictionary<Type, string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var dir in new[] { "templates/fighters", "templates/enemies" })
            foreach (var file in Directory.GetFiles(Path.Combine(Folder, dir), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                string path = dir + "/" + Path.GetFileNameWithoutExtension(file);
                Walk(library.LoadTemplate(path), path, found, seen);
            }
        return found;
    }

    private static void Walk(object? value, string from, Dictionary<Type, string> found, HashSet<object> seen)
    {
        if (value == null || value is string || value.GetType().IsPrimitive || value.GetType().IsEnum || !seen.Add(value)) return;
        switch (value)
        {
            case SceneObject o:
                foreach (var c in o.Components) Walk(c, from, found, seen);
                foreach (var child in o.Transform.Children) Walk(child.Object, from, found, seen);
                return;
            case Transform t:
                Walk(t.Object, from, found, seen);
                return;
            case AnimatorController c:
                foreach (var layer in c.Layers)
                    foreach (var state in layer.States)
                    {
                        foreach (var b in state.Behaviours) Walk(b, from, found, seen);
                        if (state.Clip != null)
                            foreach (var e in state.Clip.Events) Walk(e.ReferenceArg, from, found, seen);
                    }
                return;
            case IEnumerable list:
                foreach (var item in list) Walk(item, from, found, seen);
                return;
        }
        var type = value.GetType();
        if (value is EventList or EventCall || type.Name.StartsWith("EventList", StringComparison.Ordinal))
        {
            // A designer event list's calls pass templates too (a field dropped through an event).
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                if (!f.FieldType.IsValueType) Walk(f.GetValue(value), from, found, seen);
            return;
        }
        if (type.Namespace == null || !type.Namespace.StartsWith("Gillbrawl.Game", StringComparison.Ordinal)) return;
        if (value is Component or StateBehaviour) found.TryAdd(type, from);
        // The designer's fields: references to templates, assets, entries of lists.
        for (var t = type; t != null && t.Namespace != null && t.Namespace.StartsWith("Gillbrawl.Game", StringComparison.Ordinal); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) Walk(f.GetValue(value), from, found, seen);
        if (value is Component comp && comp.GetType().GetField("anim") == null)
        {
            // A fighter's own state machine is reached through its animator.
            var animator = comp.Object.GetComponent<Animator>();
            if (animator?.Controller != null) Walk(animator.Controller, from, found, seen);
        }
    }

    [Fact]
    public void Every_kit_part_with_behaviour_is_in_some_fighters_or_enemys_kit_but_those_not_placed_yet()
    {
        var placed = Placed();
        var missing = KitParts().Where(t => !placed.ContainsKey(t)).Select(t => t.Name).ToList();
        // The report: what is missing now, for the list above.
        Assert.True(missing.SequenceEqual(NotPlacedYet.OrderBy(n => n, StringComparer.Ordinal)),
            "kit parts on no template (" + missing.Count + "): " + string.Join(", ", missing)
            + "\nlisted as not placed yet but found: " + string.Join(", ", NotPlacedYet.Where(n => !missing.Contains(n))));
    }

    [Fact]
    public void The_walk_finds_parts_on_the_fish_on_their_skill_objects_and_in_their_state_machines()
    {
        var placed = Placed();
        // on a fighter's root, on a spawned skill object, a state behaviour, and deeper: a clip event's template
        var table = new (Type Part, string Where)[]
        {
            (typeof(KoinKunoPasive), "templates/fighters/Naga"),
            (typeof(StopOnDuration), "templates/fighters/Halfmoon"),
            (typeof(Reshot), "templates/fighters/Halfmoon"),
            (typeof(PlacedBomb), "templates/enemies/RatuKarang"),
            // the lake king is the river king's copy, and the first of the two in the walk
            (typeof(DekiFlamboyanMechanic), "templates/enemies/RajaDanau"),
            // a form's fireball's child; a spawned skill object's own spawned object
            (typeof(SetAnimatorC2), "templates/fighters/Naga"),
            (typeof(TeleportRanged), "templates/fighters/Alam"),
        };
        foreach (var (part, where) in table)
        {
            Assert.True(placed.TryGetValue(part, out var at), part.Name + " found");
            Assert.Equal(where, at);
        }
        // The markers with no code need not be placed, and are not asked for.
        Assert.DoesNotContain(typeof(KerenAim), KitParts());
        Assert.Contains(typeof(ComplexTumbur), KitParts());
    }
}
