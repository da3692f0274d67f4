/*
 * Bindable methods drive two separate jobs, which share no state: ChangeFireballCharge stores the
 * index that UnleashFireball later reads, and SwitchForm shows one form and advances CurrentForm
 * for its next call. Validate checks the same lists against MaxForm and the starting fireball
 * index, returning a message for the first mismatch. At run time a bad index is reported and
 * skipped instead of throwing.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Forms 0..<see cref="MaxForm"/> that swap every listed sprite's picture, the form icon and the
/// animator's "FormState"; and a choice of fireball. <see cref="CurrentForm"/> names the form
/// the next <see cref="SwitchForm"/> shows.
/// </summary>
public class DoubleDragonTextureVariant : Component, IContentSelfCheck
{
    public List<TextureModelVariant> Model = new();
    public int CurrentForm;
    public int MaxForm;
    public Picture?[] FormIcon = Array.Empty<Picture?>();
    public Image? Identicator;
    public Animator? anms;
    public int CurrentFireballCharge;
    public List<SceneObject?> FireballList = new();

    private bool _reportedFireball, _reportedForm;

    [Bindable]
    public void ChangeFireballCharge(int ind) => CurrentFireballCharge = ind;

    /// <summary>Spawns the chosen fireball through the spawner on this object.</summary>
    [Bindable]
    public void UnleashFireball()
    {
        int i = CurrentFireballCharge;
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)i >= (uint)FireballList.Count || FireballList[i] == null)
        {
            SkillChecks.ReportOnce(this, ref _reportedFireball, "UnleashFireball index " + i + " is outside FireballList ("
                + FireballList.Count + " entries) or names no template; nothing is spawned.");
            return;
        }
        GetComponent<PlayerRanged>()?.Shoots(FireballList[i]!);
    }

    /// <summary>Shows form <see cref="CurrentForm"/>, then moves on to the next (after <see cref="MaxForm"/>, back to 0).</summary>
    [Bindable]
    public void SwitchForm()
    {
        int form = CurrentForm;
        for (int m = 0; m < Model.Count; m++)
        {
            var v = Model[m];
            if (v?.BaseModel == null) continue;
            if ((uint)form < (uint)v.Var.Count) v.BaseModel.Sprite = v.Var[form];
            else SkipForm("Model[" + m + "].Var", v.Var.Count);
        }
        if (Identicator != null)
        {
            if ((uint)form < (uint)FormIcon.Length) Identicator.Sprite = FormIcon[form];
            else SkipForm("FormIcon", FormIcon.Length);
        }
        // Set even if pictures were skipped above, so the animator and the form counter stay in
        // step.
        anms?.SetInteger("FormState", form);
        // With MaxForm 2, successive calls starting at 0 show 0, 1, 2, 0. This comes last because
        // SkipForm reads CurrentForm for its message.
        CurrentForm = form >= MaxForm ? 0 : form + 1;
    }

    /// <summary>
    /// Models and the icon share one report flag.
    /// </summary>
    private void SkipForm(string list, int count) =>
        SkillChecks.ReportOnce(this, ref _reportedForm, "SwitchForm index " + CurrentForm + " is outside " + list + " (" + count + " entries); that picture stays.");

    public string? Validate()
    {
        if (MaxForm < 0) return "MaxForm: " + MaxForm + " is below 0";
        // Forms count from 0 through MaxForm, so MaxForm 2 needs three pictures in each list.
        int forms = MaxForm + 1;
        for (int m = 0; m < Model.Count; m++)
        {
            var v = Model[m];
            // A null entry passes, but one without a BaseModel is still measured, although
            // SwitchForm skips both.
            if (v != null && v.Var.Count < forms) return "Model[" + m + "].Var: " + v.Var.Count + " pictures for " + forms + " forms (MaxForm " + MaxForm + ")";
        }
        if (Identicator != null && FormIcon.Length < forms) return "FormIcon: " + FormIcon.Length + " pictures for " + forms + " forms (MaxForm " + MaxForm + ")";
        // An empty list passes whatever the index is.
        if (FireballList.Count > 0 && (uint)CurrentFireballCharge >= (uint)FireballList.Count)
            return "CurrentFireballCharge: " + CurrentFireballCharge + " is outside FireballList (" + FireballList.Count + " entries)";
        for (int i = 0; i < FireballList.Count; i++)
            if (FireballList[i] == null) return "FireballList[" + i + "]: no template";
        return null;
    }
}
