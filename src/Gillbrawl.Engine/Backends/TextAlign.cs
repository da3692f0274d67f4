/*
 * Names the three alignments a text can take, Left being the default value.
 */
namespace Gillbrawl.Engine.Backends;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
