using Gillbrawl.Engine.Persistence;

// Prints a save file's object graph as JSON: `dotnet run --project tools/Gillbrawl.SaveDump -- <file>`.
// Exit codes: 0 printed, 2 damaged (one line "damaged: <what> at byte <offset>" where the offset
// is known), 1 no such file or not readable (a folder, FIFO or device is never read), 64 usage.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gillbrawl.SaveDump <save file>");
    return 64;
}

var path = args[0];
var data = SaveDumper.ReadFile(path, out var problem, out var damaged);
if (data == null)
{
    if (damaged)
    {
        Console.WriteLine("damaged: " + problem);
        return 2;
    }
    Console.Error.WriteLine($"Gillbrawl.SaveDump: {path}: {problem}");
    return 1;
}

using var stdout = Console.OpenStandardOutput();
if (SaveDumper.TryWriteJson(data, stdout, out var reason)) return 0;
Console.WriteLine("damaged: " + reason!.ReplaceLineEndings(" "));
return 2;
