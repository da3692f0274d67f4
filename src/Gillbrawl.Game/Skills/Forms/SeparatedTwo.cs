using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A fighter with several forms (among them "RealSelf" and "Devil"): a form shows the parts
/// marked with its name and takes its animations. With <see cref="DevilTriggerEnabled"/> a gauge
/// (the fighter's own pre-placed record of <see cref="MyController"/>) opens the devil form when
/// empty and fills while in it, closing the form when full.
/// </summary>
public class SeparatedTwo : Component, IContentSelfCheck
{
    public Separation[] Asep = Array.Empty<Separation>();
    public int UsedFormIndex;
    public Key ToggleButton;

    /// <summary>The gauge's effect asset; only the record holding this very asset is the gauge.</summary>
    public HitAndHited? MyController;

    public bool DevilTriggerEnabled;

    /// <summary>Gauge a second while in the devil form.</summary>
    public float DecayRate = 2f;

    public const string RealSelf = "RealSelf";
    public const string Devil = "Devil";

    private readonly List<Formation> _parts = new();
    private InputSystem? _input;
    private bool _reportedIndex;

    /// <summary>Shows the parts of form <paramref name="Index"/>, hides the rest, and takes its animations.</summary>
    [Bindable]
    public void SetAnotherForm(int Index)
    {
        if ((uint)Index >= (uint)Asep.Length || Asep[Index] == null)
        {
            SkillChecks.ReportOnce(this, ref _reportedIndex, "SetAnotherForm index " + Index + " is outside Asep (" + Asep.Length + " forms); the form stays.");
            return;
        }
        var e = Asep[Index];
        _parts.Clear();
        GetComponentsInChildren(_parts, includeInactive: true);
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            bool shown = part.Forms == e.GroupName;
            if (part.Object.ActiveSelf != shown) part.Object.SetActive(shown);
        }
        _parts.Clear();
        UsedFormIndex = Index;
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Controller = e.AC;
    }

    /// <summary>The first form named <paramref name="Name"/>; no such form, no change.</summary>
    [Bindable]
    public void SetChange(string Name)
    {
        for (int i = 0; i < Asep.Length; i++)
        {
            if (Asep[i] != null && Asep[i].GroupName == Name)
            {
                SetAnotherForm(i);
                return;
            }
        }
    }

    /// <summary>The next form, after the last the first.</summary>
    [Bindable]
    public void SetDAP() => SetAnotherForm(UsedFormIndex + 1 >= Asep.Length ? 0 : UsedFormIndex + 1);

    /// <summary>The name of the form shown, or "".</summary>
    public string FormName => (uint)UsedFormIndex < (uint)Asep.Length && Asep[UsedFormIndex] != null ? Asep[UsedFormIndex].GroupName : "";

    protected override void OnFrame()
    {
        if (!DevilTriggerEnabled) return;
        var g = Gauge();
        if (g == null || g.Float.Count < 2) return;
        var actor = GetComponent<Actor>();
        bool movable = actor != null && actor.MoveableStance();
        bool devil = FormName == Devil;

        // The toggle waits for the round, as the fighter's own buttons do.
        if (ToggleButton != Key.None && movable && Movement.RoundRunning())
        {
            var input = _input ??= World.GetSystem<InputSystem>();
            if (input != null && input.GetKeyDown(ToggleButton))
            {
                if (devil) SetChange(RealSelf);
                else if (g.Float[1] <= 0) SetChange(Devil);
                devil = FormName == Devil;
            }
        }
        if (devil)
        {
            g.Float[1] += Time.DeltaTime * DecayRate;
            // The world icon's bar shows the gauge as the counter effect shows it.
            var bar = EffectRecords.WorldBar(g);
            if (bar != null) bar.Value = g.Float[1];
            Log.Info("AAAAAAAAAA");
        }
        if (g.Float[1] >= g.Float[0] && devil && movable) SetChange(RealSelf);
    }

    /// <summary>The last running record of the fighter on this object whose effect is <see cref="MyController"/> itself.</summary>
    public StatusEffectRecive? Gauge()
    {
        if (MyController == null) return null;
        var fighter = GetComponent<CharaBaseBehaviour>();
        if (fighter == null) return null;
        var list = fighter.statusEffect;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var rec = list[i];
            if (!rec.HasEnded && ReferenceEquals(rec.effect, MyController)) return rec;
        }
        return null;
    }

    public string? Validate()
    {
        for (int i = 0; i < Asep.Length; i++)
            if (Asep[i] == null) return "Asep[" + i + "]: no form";
        if (Asep.Length > 0 && (uint)UsedFormIndex >= (uint)Asep.Length)
            return "UsedFormIndex: " + UsedFormIndex + " is outside Asep (" + Asep.Length + " forms)";
        if (DevilTriggerEnabled && MyController == null) return "MyController: the devil gauge's effect is not set";
        return null;
    }
}
