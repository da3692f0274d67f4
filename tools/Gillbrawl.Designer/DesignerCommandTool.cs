namespace Gillbrawl.Designer;

internal static class DesignerCommandTool
{
    public static int Run(ToolContext c, List<string> a)
    {
        c.Err.WriteLine("command: not available yet.");
        return 1;
    }
}
