namespace Gillbrawl.Designer;

internal static class Shot
{
    public static int Take(ToolContext c, string content, string data, string scene, string trigger, string locale, int at, string png)
    {
        c.Out.WriteLine("--png: not available yet.");
        return 1;
    }
}
