/*
 * Selects the listener call a contact gets; a dispatched Enter is followed by Stay if still
 * current.
 */
namespace Gillbrawl.Engine.Physics;

internal enum ContactKind : byte
{
    Enter,
    Stay,
    Exit,
}
