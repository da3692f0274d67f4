namespace Gillbrawl.Engine.Backends;

/// <summary>A font loaded by the draw device; 0 is the device's default font.</summary>
public readonly record struct FontHandle(int Id);
