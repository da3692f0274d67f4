using Gillbrawl.Engine.Core;

namespace Gillbrawl.Engine.Scenes;

/// <summary>Runs one callback so that its exception is logged and ends only that callback.</summary>
internal static class Guard
{
    public static void Call(Component c, Action<Component> step, string stepName)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Faults.Report(e, World.StepName(c, stepName));
        }
    }

    public static void Run(IEngineSystem s, Action<IEngineSystem, World> step, World w, string stepName)
    {
        try
        {
            step(s, w);
        }
        catch (Exception e)
        {
            Faults.Report(e, s.GetType().Name + "." + stepName);
        }
    }
}
