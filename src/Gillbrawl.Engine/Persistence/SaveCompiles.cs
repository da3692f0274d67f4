using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Compiles the setters and writers of often-used save records on a worker thread. The first
/// compile of a run sets up the expression compiler, about 20 ms: far too long for the frame that
/// happens to read or write the record for the 64th time (the first battle's inventory read). The
/// reflected path serves until the compiled one is in place; both give the same values and bytes.
/// </summary>
internal static class SaveCompiles
{
    private static readonly object Gate = new();
    private static readonly List<Task> Running = new();

    /// <summary>Runs <paramref name="compile"/> on a worker; a failure is logged and leaves the reflected path in use.</summary>
    public static void Start<TOwner>(TOwner owner, Action<TOwner> compile, string what)
    {
        var task = Task.Run(() =>
        {
            try
            {
                compile(owner);
            }
            catch (Exception e)
            {
                Log.Error("Could not compile the save code of " + what + " (it is read and written through reflection): " + e.Message);
            }
        });
        lock (Gate)
        {
            Running.RemoveAll(static t => t.IsCompleted);
            Running.Add(task);
        }
    }

    /// <summary>Waits until every compile started so far is in place (tests check the compiled path with it).</summary>
    public static void WaitForAll()
    {
        Task[] tasks;
        lock (Gate) tasks = Running.ToArray();
        // Through WhenAll: waiting on a task itself may run it on the waiting thread.
        Task.WhenAll(tasks).Wait();
    }
}
