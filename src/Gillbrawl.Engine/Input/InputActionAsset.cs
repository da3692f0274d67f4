using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// Action maps as data (content or code). Each <see cref="InputActionSet"/> made from it is an
/// independent copy with its own enabled states.
/// </summary>
public sealed class InputActionAsset : Asset, IContentValidation
{
    public List<InputActionMapData> Maps = new();

    /// <summary>Control schemes the bindings may name.</summary>
    public List<string> ControlSchemes = new();

    /// <summary>The lines of <see cref="Validate"/>, for the content check; true when there are none.</summary>
    public bool Check(List<string> problems)
    {
        var errors = Validate();
        problems.AddRange(errors);
        return errors.Count == 0;
    }

    /// <summary>
    /// What is wrong with the data, one line per fault naming the file and field. In use, a
    /// faulty binding is left out and a map or action without a usable name is skipped.
    /// </summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        string where = ContentPath.Length > 0 ? ContentPath : (Name.Length > 0 ? Name : "input actions");
        var mapNames = new HashSet<string>(StringComparer.Ordinal);
        for (int m = 0; m < Maps.Count; m++)
        {
            string mf = "Maps[" + m + "]";
            var map = Maps[m];
            if (map == null) { errors.Add(where + ": " + mf + ": missing entry"); continue; }
            if (string.IsNullOrEmpty(map.Name)) errors.Add(where + ": " + mf + ".Name: expected a name");
            else if (!mapNames.Add(map.Name)) errors.Add(where + ": " + mf + ".Name: a map named '" + map.Name + "' comes earlier");
            if (map.Actions == null) { errors.Add(where + ": " + mf + ".Actions: expected a list"); continue; }
            var actionNames = new HashSet<string>(StringComparer.Ordinal);
            for (int a = 0; a < map.Actions.Count; a++)
            {
                string af = mf + ".Actions[" + a + "]";
                var action = map.Actions[a];
                if (action == null) { errors.Add(where + ": " + af + ": missing entry"); continue; }
                if (string.IsNullOrEmpty(action.Name)) errors.Add(where + ": " + af + ".Name: expected a name");
                else if (!actionNames.Add(action.Name)) errors.Add(where + ": " + af + ".Name: an action named '" + action.Name + "' comes earlier in map '" + map.Name + "'");
                if (!Enum.IsDefined(action.Kind)) errors.Add(where + ": " + af + ".Kind: expected Button or Value");
                if (action.Bindings == null) { errors.Add(where + ": " + af + ".Bindings: expected a list"); continue; }
                for (int b = 0; b < action.Bindings.Count; b++)
                {
                    string bf = af + ".Bindings[" + b + "]";
                    var binding = action.Bindings[b];
                    if (binding == null) { errors.Add(where + ": " + bf + ": missing entry"); continue; }
                    if (!InputControl.TryParse(binding.Control, out _))
                        errors.Add(where + ": " + bf + ".Control: '" + binding.Control + "' is not a control (expected " + InputControl.Forms + ")");
                    if (!string.IsNullOrEmpty(binding.Scheme) && (ControlSchemes == null || !ControlSchemes.Contains(binding.Scheme)))
                        errors.Add(where + ": " + bf + ".Scheme: '" + binding.Scheme + "' is not one of ControlSchemes");
                }
            }
        }
        return errors;
    }
}
