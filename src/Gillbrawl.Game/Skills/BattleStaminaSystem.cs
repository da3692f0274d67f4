using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A fighter's battle stamina: refills by <see cref="StaminaRegenPerSecond"/>, shown on
/// <see cref="Bar"/> and as the animation real "Stamina", spent by designer-bound calls. The display
/// is written before the clamp, so an overspend shows below 0 for one frame. Not saved.
/// </summary>
public class BattleStaminaSystem : Component
{
    public float CurrentStamina = 100f;
    public float MaxStamina = 100f;
    public float StaminaRegenPerSecond = 7.5f;
    public bool DisableRegen;
    public Image? Bar;

    /// <summary>Names of the two animation bools the designer's calls set.</summary>
    public string S2F3 = "", S2F4 = "";

    public Animator? anm;

    public const string StaminaReal = "Stamina";

    protected override void OnFrame()
    {
        if (!DisableRegen && CurrentStamina < MaxStamina) CurrentStamina += StaminaRegenPerSecond * Time.DeltaTime;
        anm?.SetFloat(StaminaReal, CurrentStamina);
        if (Bar != null) Bar.FillAmount = MaxStamina != 0 ? CurrentStamina / MaxStamina : 0f;
        CurrentStamina = Math.Clamp(CurrentStamina, 0f, Math.Max(MaxStamina, 0f));
    }

    [Bindable]
    public void UseStamina(float StaminaDamage) => CurrentStamina -= StaminaDamage;

    [Bindable]
    public void SetAnimatorState(bool b3) => anm?.SetBool(S2F3, b3);

    [Bindable]
    public void SetAnimatorState1(bool b3) => anm?.SetBool(S2F4, b3);
}
