using System.Buffers.Binary;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>A throw-away content folder for one test (tests run in parallel, so each has its own).</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "gillbrawl-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public ContentFixture Write(string relative, string text)
    {
        var full = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFixture WriteBytes(string relative, byte[] bytes)
    {
        var full = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>The start of a PNG file of the given size: all the headless devices read.</summary>
    public ContentFixture WritePng(string relative, int width = 64, int height = 32)
    {
        var bytes = Gillbrawl.Engine.Backends.PngInfo.SizeOnlyFile(width, height);
        return WriteBytes(relative, bytes);
    }

    public ContentLibrary Library(ContentTypes? types = null) => new(Folder, types ?? TestContent.Types());

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
