using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A twin split off the fighter's shield and merged back into it. The fighter and the twin take
/// opposite stances ("Close"); in shield mode (<see cref="AsShield"/>) the twin guards the
/// fighter's life: whichever of them falls to 10 health ends the pair.
/// </summary>
public class DoubleTealBehaviour : Component
{
    /// <summary>The twin while it exists.</summary>
    public SceneObject? SpawnedCreep;

    public PlayerRanged? Spawner;

    /// <summary>The twin's template: a summoned fighter with Health, CharacterAttribution and an animator.</summary>
    public SceneObject? SpawnCreep;

    public Animator? Anim;
    public Health? hp;

    /// <summary>Close-range stance: the fighter's "Close" equals it, the twin's is its inverse.</summary>
    public bool RangedState;

    /// <summary>Shield mode, set from outside; <see cref="Combine"/> clears it.</summary>
    public bool AsShield;

    public Key CallKey;
    public Key TransvertKey;
    public Picture? ShieldIcon;
    public Picture? HealthIcon;
    public Image? HealthSlider;
    public Image? CharacterIndicator;
    public Picture? RangedSkill1;
    public Picture? RangedSkill2;
    public Picture? CloseSkill1;
    public Picture? CloseSkill2;
    public Movement? mv;

    /// <summary>The twin's health.</summary>
    public Health? CreepHPs;

    /// <summary>Share of the shield left that the twin takes as its health at the split.</summary>
    public float Carried = 0.95f;

    /// <summary>Share of the twin's health the merge pours back into the shield.</summary>
    public float MergedBack = 0.95f;

    /// <summary>At or below this, a fighter or twin held by shield mode ends the pair.</summary>
    public const float Fallen = 10f;

    private InputSystem? _input;
    private bool _reportedSpawn;

    protected override void OnStart()
    {
        Anim?.SetBool("Close", RangedState);
    }

    /// <summary>A twin that exists: made, not yet gone, and not killed (a killed twin counts as none).</summary>
    public bool HasTwin => SpawnedCreep.IsAlive() && CreepHPs.IsAlive() && CreepHPs.CurrentHP > 0;

    /// <summary>Makes the twin when there is none, otherwise merges it.</summary>
    [Bindable]
    public void CallOrDecal()
    {
        if (!HasTwin) CreateCreep();
        else Combine();
    }

    /// <summary>Splits the twin off the shield: it gets the shield's maximum as its own and <see cref="Carried"/> of the shield left.</summary>
    [Bindable]
    public void CreateCreep()
    {
        if (HasTwin || hp == null) return;
        if (Spawner == null || SpawnCreep == null)
        {
            SkillChecks.ReportOnce(this, ref _reportedSpawn, "" + (Spawner == null ? "Spawner" : "SpawnCreep") + " is not set; no twin is made.");
            return;
        }
        var twin = Spawner.Shootss(SpawnCreep);
        SpawnedCreep = twin;
        twin.GetComponent<Animator>()?.SetBool("Close", !RangedState);
        CreepHPs = twin.GetComponent<Health>();
        var ca = twin.GetComponent<CharacterAttribution>();
        if (ca != null)
        {
            ca.LV = 0;
            ca.MaxHP = hp.MaxShield;
            ca.NoChange = true;
        }
        if (CreepHPs != null)
        {
            CreepHPs.NoChange = true;
            CreepHPs.MaxHP = hp.MaxShield;
            CreepHPs.CurrentHP = Carried * hp.CurrentShield;
        }
        // The shield is spent on the twin, with the damage events of that amount.
        hp.TakeDamage(hp.CurrentShield, hp.GetComponent<Collider2D>());
    }

    /// <summary>Leaves shield mode and merges the twin back: the shield gains <see cref="MergedBack"/> of its health.</summary>
    [Bindable]
    public void Combine()
    {
        AsShield = false;
        // A twin whose destroy is pending this frame still counts.
        if (!SpawnedCreep.IsAlive()) return;
        if (CreepHPs.IsAlive()) hp?.CoverShieldWhenHaveShield(MergedBack * CreepHPs.CurrentHP);
        Destroy(SpawnedCreep);
    }

    /// <summary>Swaps places and stances with the twin; the twin takes over the fighter's health.</summary>
    [Bindable]
    public void Transvert()
    {
        var twin = SpawnedCreep;
        if (!twin.IsAlive() || hp == null) return;
        var here = Transform.Position;
        Transform.Position = twin.Transform.Position;
        twin.Transform.Position = here;
        if (CreepHPs.IsAlive())
        {
            CreepHPs.TakeDamage(CreepHPs.CurrentHP, hp.GetComponent<Collider2D>());
            CreepHPs.Heal(hp.CurrentHP);
        }
        var twinAnim = twin.GetComponent<Animator>();
        Anim?.Play("Idle");
        twinAnim?.Play("Idle");
        RangedState = !RangedState;
        Anim?.SetBool("Close", RangedState);
        twinAnim?.SetBool("Close", !RangedState);
    }

    protected override void OnFrame()
    {
        if (mv.IsAlive())
        {
            if (RangedState) mv.ChangeIcon(CloseSkill1, CloseSkill2, mv.Skill3Image);
            else mv.ChangeIcon(RangedSkill1, RangedSkill2, mv.Skill3Image);
            var gm = GameManager.instance;
            if (gm.IsAlive()) gm.SetIcon();
        }

        // The kit's keys wait for the round, as the fighter's own buttons do.
        if ((CallKey != Key.None || TransvertKey != Key.None) && Movement.RoundRunning())
        {
            var input = _input ??= World.GetSystem<InputSystem>();
            if (input != null)
            {
                if (CallKey != Key.None && input.GetKeyDown(CallKey)) CallOrDecal();
                if (TransvertKey != Key.None && input.GetKeyDown(TransvertKey)) Transvert();
            }
        }

        var twin = SpawnedCreep.IsAlive() ? SpawnedCreep : null;
        var twinHp = twin != null && CreepHPs.IsAlive() ? CreepHPs : null;
        if (twinHp != null && HealthSlider != null) HealthSlider.FillAmount = Health.Ratio(twinHp.CurrentHP, twinHp.MaxHP);
        if (CharacterIndicator != null)
        {
            bool shown = HasTwin;
            if (CharacterIndicator.Object.ActiveSelf != shown) CharacterIndicator.Object.SetActive(shown);
        }
        if (hp == null) return;
        if (!AsShield)
        {
            hp.ImmuneDeath = false;
            if (CharacterIndicator != null) CharacterIndicator.Sprite = HealthIcon;
            return;
        }
        if (CharacterIndicator != null) CharacterIndicator.Sprite = ShieldIcon;
        hp.ImmuneDeath = true;
        if (twin == null || twinHp == null) return;
        twinHp.ImmuneDeath = true;
        if (hp.CurrentHP <= Fallen)
        {
            Transvert();
            Destroy(twin);
        }
        // The twin's destroy takes effect at the end of the frame: it still merges in this one.
        if (twinHp.CurrentHP <= Fallen)
        {
            Combine();
            // The pair has ended: lifted now, or the health's own step (which runs first) would
            // hold the fighter at 10 through the hit below.
            hp.ImmuneDeath = false;
            hp.TakeDamage(999999f, hp.GetComponent<Collider2D>());
        }
    }
}
