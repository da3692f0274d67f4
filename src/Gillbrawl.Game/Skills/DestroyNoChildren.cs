using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Ends its object once it has no children left: checked 3 s after start, then every 5 s.</summary>
public class DestroyNoChildren : Component
{
    public const float FirstCheck = 3f;
    public const float CheckEvery = 5f;

    protected override void OnStart() => InvokeRepeating(Check, FirstCheck, CheckEvery);

    private void Check()
    {
        if (Transform.ChildCount == 0) Destroy(Object);
    }
}
