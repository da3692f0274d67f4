using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Events;

/// <summary>How a faulty handler is named in the log: its object and component when it has them.</summary>
internal static class HandlerNames
{
    public static string Of(Delegate handler) => handler.Target is Component c
        ? "event handler " + handler.Method.Name + " of " + c
        : "event handler " + handler.Method.DeclaringType?.Name + "." + handler.Method.Name;

    public static string Of(EventCall call) => "event entry " + call.Method + " on " + (call.Target is Component c ? c.ToString() : call.Target?.ToString() ?? "nothing");
}
