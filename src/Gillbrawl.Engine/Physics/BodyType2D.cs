namespace Gillbrawl.Engine.Physics;

/// <summary>How a body moves. There is no gravity and no force solver: velocities move bodies as given.</summary>
public enum BodyType2D
{
    /// <summary>Moves by velocity and move requests; its solid circles are pushed out of other solid circles.</summary>
    Dynamic,

    /// <summary>Moves by velocity and move requests; never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself (velocities and move requests are ignored); never pushed.</summary>
    Static,
}
