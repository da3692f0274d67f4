using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// A state machine as designer data: parameters with their start values and one or more
/// layers of states and transitions. Shared by every animator that plays it; each animator
/// keeps its own parameter values, current states and behaviour copies.
/// </summary>
public sealed class AnimatorController : Asset, IContentValidation
{
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();

    private ControllerModel? _model;

    /// <summary>Adds a "file: field: what" line for each problem (its clips' included); returns true when there was none.</summary>
    public bool Check(List<string> problems) => ControllerModel.Build(this, problems) != null;

    /// <summary>The content check runs <see cref="Check"/> on every controller file: a transition to a misspelt state fails the check, not the first fight.</summary>
    string? IContentValidation.Validate()
    {
        var problems = new List<string>();
        Check(problems);
        return Problems.ForContent(this, problems);
    }

    /// <summary>
    /// Drops what was worked out from the fields; call after editing a controller that has played.
    /// Animators bound before keep the old form until their Controller is assigned again.
    /// </summary>
    public void Refresh() => _model = null;

    /// <summary>The checked, prepared form; throws with every problem when the controller is broken.</summary>
    internal ControllerModel Model
    {
        get
        {
            var m = _model;
            if (m != null) return m;
            var problems = new List<string>();
            m = ControllerModel.Build(this, problems) ?? throw Problems.Fail(problems);
            _model = m;
            return m;
        }
    }
}
