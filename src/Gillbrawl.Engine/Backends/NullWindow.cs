/*
 * Keeps window settings as plain values that nothing here acts on, and records close and address
 * requests for the caller to inspect. A close request latches, since no member sets it back to
 * false.
 */
namespace Gillbrawl.Engine.Backends;

/// <summary>A window that is not there; it remembers what it was told.</summary>
public sealed class NullWindow : IWindow
{
    public NullWindow(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public string Title { get; set; } = "Gillbrawl";
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public bool CursorVisible { get; set; } = true;
    public bool CursorLocked { get; set; }
    public bool CloseRequested { get; private set; }
    public List<string> OpenedAddresses { get; } = new();

    public void RequestClose() => CloseRequested = true;

    /// <summary>
    /// Reports success without opening anything, so callers follow their normal path; addresses
    /// stay in call order, repeats included.
    /// </summary>
    public bool OpenAddress(string address)
    {
        OpenedAddresses.Add(address);
        return true;
    }
}
