using Gillbrawl.Engine.Content;

namespace Gillbrawl.Designer;

/// <summary>
/// The designer tool: dialogue graphs (made, linked, checked, built into scenes, previewed) and
/// the designer commands of assets and scene components. Every command runs in-process, so
/// tests call <see cref="Run"/> on a copy of the content.
/// </summary>
public static class DesignerTool
{
    public const string Usage =
        "usage: Gillbrawl.Designer [--content <folder>] <command>\n" +
        "  dialogue new <graph> --scene \"<Scene>\" --trigger <Name> [--table <T>]\n" +
        "  dialogue sentence <graph> \"<id text>\" --en \"<English text>\"\n" +
        "  dialogue step <graph> --at <k> [--option <Identifier> \"<id>\" \"<en>\" [--once]] [--call <asset> <method> [<arg>]]\n" +
        "  dialogue link|unlink <graph> <from> <to>\n" +
        "  dialogue validate [<graph>...]\n" +
        "  dialogue build [<graph>...] [--check]\n" +
        "  dialogue preview <graph> | \"<Scene>:<trigger>\" [--locale en-US] [--choose 2,1] [--png <out.png> --at <k>]\n" +
        "  command --list <target>\n" +
        "  command <target> \"<label>\" [--data <folder>] [--write]\n" +
        "  (<target>: an asset such as items/Cupang_Plakat, or \"<Scene>:<Object path>:<Component>\")";

    /// <summary>Runs one command; 0 on success, 1 when it found problems or refused, 2 on a usage error.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, TextReader? input = null)
    {
        var list = new List<string>(args);
        string? content = Take(list, "--content");
        content ??= ContentLibrary.FindContentFolder();
        if (list.Count == 0 || content == null)
        {
            error.WriteLine(content == null ? "No content folder found (give --content <folder>)." : Usage);
            return 2;
        }
        var context = new ToolContext(Path.GetFullPath(content), output, error, input);
        try
        {
            return list[0] switch
            {
                "dialogue" when list.Count > 1 => GraphCommands.Run(context, list.GetRange(1, list.Count - 1)),
                "command" => DesignerCommandTool.Run(context, list.GetRange(1, list.Count - 1)),
                _ => UsageError(error),
            };
        }
        catch (UsageException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(Usage);
            return 2;
        }
    }

    private static int UsageError(TextWriter error)
    {
        error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Removes "<paramref name="name"/> value" from the list and returns the value.</summary>
    internal static string? Take(List<string> args, string name)
    {
        int i = args.IndexOf(name);
        if (i < 0) return null;
        if (i + 1 >= args.Count) throw new UsageException(name + " needs a value.");
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }

    internal static bool Flag(List<string> args, string name) => args.Remove(name);
}

internal sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}

internal sealed record ToolContext(string Content, TextWriter Out, TextWriter Err, TextReader? In)
{
    public ContentLibrary Library() => new(Content, new ContentTypes().Add(typeof(Game.GameAssembly).Assembly));
}
