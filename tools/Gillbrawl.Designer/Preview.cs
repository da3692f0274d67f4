namespace Gillbrawl.Designer;

internal static class Preview
{
    public static int Run(ToolContext c, List<string> a)
    {
        c.Err.WriteLine("dialogue preview: not available yet.");
        return 1;
    }
}
