namespace Gillbrawl.Engine.Animation;

/// <summary>An operation called on the animated object's components when the play-head passes <see cref="Time"/>.</summary>
public sealed class ClipEvent : OperationCall
{
    /// <summary>Seconds into the clip, 0..Length; an event at 0 fires when its state is entered.</summary>
    public float Time;

    /// <summary>
    /// For only the objects that have the operation (a clip shared by fighters with and without
    /// the part it drives): no warning when nobody hears it.
    /// </summary>
    public bool Optional;
}
