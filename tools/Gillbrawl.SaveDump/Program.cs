using Gillbrawl.Engine.Persistence;

// Prints a save file's object graph as JSON: `dotnet run --project tools/Gillbrawl.SaveDump -- <file>`.
// Exit codes: 0 printed, 2 damaged (one line "damaged: <reason>"), 1 no such file, 64 usage.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gillbrawl.SaveDump <save file>");
    return 64;
}

var path = args[0];
byte[] data;
try
{
    var length = new FileInfo(path).Length;
    if (length > SaveLimits.MaxFileBytes)
    {
        Console.WriteLine($"damaged: the file is {length} bytes, over the bound of {SaveLimits.MaxFileBytes}");
        return 2;
    }
    data = File.ReadAllBytes(path);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    var message = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
    Console.Error.WriteLine($"Gillbrawl.SaveDump: {path}: {message}");
    return 1;
}

using var stdout = Console.OpenStandardOutput();
if (SaveDumper.TryWriteJson(data, stdout, out var reason)) return 0;
Console.WriteLine("damaged: " + reason!.ReplaceLineEndings(" "));
return 2;
