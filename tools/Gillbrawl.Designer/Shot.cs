using System.Diagnostics;
using System.Globalization;

namespace Gillbrawl.Designer;

/// <summary>
/// "dialogue preview --png": the screenshot runner shoots the real window over the built copy of
/// the content once sentence k is typed out. The runner plays the scene from its start, so the
/// conversation must start by itself there (a self-starting trigger such as the welcome).
/// </summary>
internal static class Shot
{
    private const int FirstTap = 30;
    private const int TapEvery = 12;
    private const int FramesPerLetter = 4; // 0.05 s a letter: every third or fourth frame at the runner's 60 a second

    public static int Take(ToolContext c, string content, string data, string scene, string trigger, string locale, int at, string png)
    {
        var inCopy = c with { Content = content };
        var opened = Preview.Open(inCopy, data, scene, trigger, locale);
        if (opened == null) return 1;
        int letters;
        using (var host = opened.Value.Host)
        {
            var box = opened.Value.Box;
            for (int i = 0; i < at && box.IsOpen; i++) box.DisplayNextSentence(); // what F does
            if (!box.IsOpen)
            {
                c.Out.WriteLine("--at " + at + ": the conversation has fewer sentences.");
                return 1;
            }
            letters = box.sa.Length;
            c.Out.WriteLine("  [" + at + "] " + (box.nameText?.Content ?? "") + ": " + box.sa);
        }
        string? repo = FindRepository();
        if (repo == null)
        {
            c.Out.WriteLine("--png needs the repository (tools/Gillbrawl.SceneShot) above the designer tool.");
            return 1;
        }
        var script = Path.Combine(Path.GetDirectoryName(content)!, "preview-input.txt");
        var lines = new List<string> { "# made by the designer tool's preview", "3 locale " + locale };
        for (int i = 1; i <= at; i++) lines.Add((FirstTap + TapEvery * i).ToString(CultureInfo.InvariantCulture) + " tap F");
        File.WriteAllLines(script, lines);
        int frames = FirstTap + TapEvery * at + letters * FramesPerLetter + 30;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "run", "--project", Path.Combine(repo, "tools", "Gillbrawl.SceneShot"), "--", scene, frames.ToString(CultureInfo.InvariantCulture), png, "--content", content, "--input", script })
            start.ArgumentList.Add(arg);
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        run.WaitForExit();
        foreach (var line in (output.Result + errors.Result).Split('\n'))
            if (line.StartsWith("SceneShot:", StringComparison.Ordinal)) c.Out.WriteLine(line.TrimEnd());
        return run.ExitCode == 0 ? 0 : 1;
    }

    private static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) return dir.FullName;
        return null;
    }
}
