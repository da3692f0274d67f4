namespace Gillbrawl.Game;

/// <summary>Marks the game's assembly, whose component and asset classes content files may name.</summary>
public static class GameAssembly
{
}
