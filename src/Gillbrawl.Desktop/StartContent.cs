using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Desktop;

/// <summary>
/// The content side of a start, begun first thing in Main on a thread of its own: the scene
/// source, then the check, whose first half builds the first scene (the longest part of the start
/// that needs no window). The main thread opens the log and the window meanwhile.
/// </summary>
internal sealed class StartContent
{
    private StartContent(string? folder, IReadOnlyList<string>? problem, Task<ISceneSource> sourceReady, Task<IReadOnlyList<string>> check)
    {
        Folder = folder;
        Problem = problem;
        SourceReady = sourceReady;
        Check = check;
    }

    /// <summary>The content folder; null when there is none (see <see cref="Problem"/>).</summary>
    public string? Folder { get; }

    /// <summary>Why the start cannot go on, as the lines to show; null when the folder is there.</summary>
    public IReadOnlyList<string>? Problem { get; }

    /// <summary>Decodes the pictures each scene names as its load begins.</summary>
    public Backends.PictureDecoder Pictures { get; } = new();

    public Task<ISceneSource> SourceReady { get; }

    /// <summary>The check's lines (<see cref="DesktopContent.Check"/>); empty when every file checked loads.</summary>
    public Task<IReadOnlyList<string>> Check { get; }

    public static StartContent Begin(string? contentArg, string dataFolder)
    {
        string folder;
        try
        {
            folder = contentArg ?? DesktopContent.ContentFolder();
        }
        catch (DirectoryNotFoundException e)
        {
            return Failed(e.Message);
        }
        if (!Directory.Exists(folder)) return Failed("content folder " + ShownText.Quoted(folder) + " does not exist");

        var source = new TaskCompletionSource<ISceneSource>(TaskCreationOptions.RunContinuationsAsynchronously);
        var check = new TaskCompletionSource<IReadOnlyList<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = new StartContent(folder, null, source.Task, check.Task);
        string passMark = Path.Combine(dataFolder, DesktopPaths.ContentCheckMarkName);
        string shippedMark = DesktopPaths.ShippedCheckMark();
        // Not the pool's: its first task costs the thread that queues it several milliseconds.
        new Thread(() =>
        {
            ISceneSource scenes;
            try
            {
                scenes = DesktopContent.CreateSceneSource(folder, start.Pictures);
            }
            catch (Exception e)
            {
                source.SetException(e);
                check.SetException(e);
                return;
            }
            source.SetResult(scenes);
            try
            {
                check.SetResult(DesktopContent.Check(scenes, DesktopContent.FirstScene, passMark, shippedMark));
            }
            catch (Exception e)
            {
                check.SetException(e);
            }
        }) { IsBackground = true, Name = "Start content" }.Start();
        return start;
    }

    private static StartContent Failed(string line)
    {
        var never = new InvalidOperationException(line);
        return new StartContent(null, [line], Task.FromException<ISceneSource>(never), Task.FromException<IReadOnlyList<string>>(never));
    }
}
