using System.Numerics;
using System.Text;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Physics;

/// <summary>Small builders and recorders shared by the physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>Physics steps run so far (the step being run, inside one).</summary>
    public static int StepIndex(World world) => (int)(world.Time.FixedTicks / world.Time.FixedStepTicks);

    /// <summary>Runs 1/64 s frames until <paramref name="steps"/> more physics steps have run.</summary>
    public static void StepPhysics(HeadlessHost host, int steps)
    {
        int target = StepIndex(host.World) + steps;
        int guard = steps * 4 + 4;
        while (StepIndex(host.World) < target && guard-- > 0) host.Step();
        Assert.Equal(target, StepIndex(host.World));
    }

    public static SceneObject Circle(World world, string name, Vector2 at, float radius, bool trigger = false, bool body = false, Transform? parent = null)
    {
        var o = world.Create(name, parent);
        o.Transform.Position = new Vector3(at, 0);
        if (body) o.AddComponent<Rigidbody2D>();
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return o;
    }
}

/// <summary>Logs contact calls as "kind:other@step".</summary>
internal sealed class ContactRecorder : Component, IContactListener
{
    public readonly List<(string Kind, string Other, int Step)> Calls = new();

    /// <summary>A log shared by several recorders, for order across objects.</summary>
    public List<string>? Shared;

    public void OnContactEnter(Collider2D other) => Add("enter", other);
    public void OnContactStay(Collider2D other) => Add("stay", other);
    public void OnContactExit(Collider2D other) => Add("exit", other);

    private void Add(string kind, Collider2D other)
    {
        Calls.Add((kind, other.Object.Name, PhysicsKit.StepIndex(World)));
        Shared?.Add(Object.Name + " " + kind + " " + other.Object.Name);
    }

    public int Count(string kind)
    {
        int n = 0;
        foreach (var c in Calls)
            if (c.Kind == kind) n++;
        return n;
    }

    /// <summary>The calls with runs of stays on consecutive steps folded: "enter:b@8 stay:b@8..22 exit:b@23".</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Calls.Count; i++)
        {
            var c = Calls[i];
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(c.Kind).Append(':').Append(c.Other).Append('@').Append(c.Step);
            if (c.Kind != "stay") continue;
            int last = c.Step;
            while (i + 1 < Calls.Count && Calls[i + 1].Kind == "stay" && Calls[i + 1].Other == c.Other && Calls[i + 1].Step == last + 1)
            {
                i++;
                last++;
            }
            if (last != c.Step) sb.Append("..").Append(last);
        }
        return sb.ToString();
    }
}

/// <summary>Runs an action from a physics step, before the physics system's step of the same index.</summary>
internal sealed class StepScript : Component
{
    public Action<int>? OnStep;

    protected internal override void OnPhysicsStep() => OnStep?.Invoke(PhysicsKit.StepIndex(World));
}
