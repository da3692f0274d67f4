namespace Gillbrawl.Engine.Backends;

/// <summary>The application window and its settings.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }
    string Title { get; set; }

    /// <summary>Frames per second the loop aims for; 0 or less is unlimited.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>Vertical sync interval: 0 off, 1 every refresh.</summary>
    int VSyncCount { get; set; }

    bool CursorVisible { get; set; }
    bool CursorLocked { get; set; }

    /// <summary>True once the player asked to close the window.</summary>
    bool CloseRequested { get; }

    void RequestClose();

    /// <summary>Opens an address in the platform's browser; false when it could not.</summary>
    bool OpenAddress(string address);
}
