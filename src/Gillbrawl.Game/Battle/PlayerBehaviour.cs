using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The player's fighter: the gamepad's action map "Battle" (its own set, enabled while the
/// fighter lives), the objects of the fish's amulets, and aiming every target holder of the
/// fighter at the enemy at start and every 2 seconds. Presses from the gamepad and the HUD come
/// through <see cref="BaseAttack"/> and <see cref="ATKSKill"/>, which wait for the round.
/// </summary>
public class PlayerBehaviour : CharaBaseBehaviour
{
    /// <summary>The fighter's own input action set, built when the component is created.</summary>
    public InputActionSet? key;

    /// <summary>The record of the fish that fights, written by the battle controller before the fighter starts.</summary>
    public TavoItemSaveData? Disem;

    /// <summary>Nothing fills it yet.</summary>
    public List<TavoItemSaveData> aisd = new();

    public CupangCharacter? CC;

    /// <summary>Seconds to the next retarget.</summary>
    public float A;

    /// <summary>The fighter's <see cref="Movement"/>, cached.</summary>
    public Movement? mv;

    public EnemyBehaviour? EnemyTarget;

    /// <summary>Seconds between two retargets.</summary>
    public const float RetargetPeriod = 2f;

    private readonly List<Targeted> _targets = new();
    private InputAction? _attack, _skill1, _skill2, _skill3;

    protected override void OnCreated()
    {
        var input = World.GetSystem<InputSystem>();
        if (input == null) return;
        key = InputActionMaps.CreateBattleMaps(input);
        var battle = key["Battle"];
        _attack = battle["Attack"];
        _skill1 = battle["Skill1"];
        _skill2 = battle["Skill2"];
        _skill3 = battle["Skill3"];
        _attack.Performed += BSA;
        _skill1.Performed += AS1;
        _skill2.Performed += AS2;
        _skill3.Performed += AS3;
    }

    /// <summary>The map stays enabled for the fighter's life.</summary>
    protected override void OnEnabled() => key?.FindMap("Battle")?.Enable();

    protected override void OnStart()
    {
        base.OnStart();
        SpawnAmulets();
        Retarget();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        A -= Time.DeltaTime;
        if (A <= 0)
        {
            Retarget();
            A = RetargetPeriod;
        }
    }

    /// <summary>A fighter gone between rounds takes its input set with it, so no press reaches it and sets do not pile up.</summary>
    protected override void OnDestroyed()
    {
        if (key != null)
        {
            if (_attack != null) _attack.Performed -= BSA;
            if (_skill1 != null) _skill1.Performed -= AS1;
            if (_skill2 != null) _skill2.Performed -= AS2;
            if (_skill3 != null) _skill3.Performed -= AS3;
            key.Dispose();
            key = null;
        }
        base.OnDestroyed();
    }

    public void BSA(InputActionContext ctx) => BaseAttack();

    public void AS1(InputActionContext ctx) => ATKSKill(1);

    public void AS2(InputActionContext ctx) => ATKSKill(2);

    public void AS3(InputActionContext ctx) => ATKSKill(3);

    /// <summary>The basic attack of the gamepad and the HUD button; nothing before the round runs or once it is decided.</summary>
    [Bindable]
    public void BaseAttack()
    {
        if (!Movement.RoundRunning()) return;
        Mover()?.BaseATK();
    }

    /// <summary>Skill <paramref name="ctrl"/> (1 to 3) of the gamepad and the HUD buttons; waits for the round as <see cref="BaseAttack"/>.</summary>
    [Bindable]
    public void ATKSKill(int ctrl)
    {
        if (!Movement.RoundRunning()) return;
        Mover()?.ATKSKill(ctrl);
    }

    /// <summary>Designer command: the parts a player fighter needs, each added when the object lacks it.</summary>
    [DesignerCommand("SetUp")]
    public void SetUp()
    {
        AddMissing<Gillbrawl.Game.Battle.BruteForce>();
        AddMissing<Movement>();
        AddMissing<CharacterPositonLimit>();
        AddMissing<DamageCollision>();
        AddMissing<Health>();
    }

    private void AddMissing<T>() where T : Component, new()
    {
        if (Object.GetComponent<T>() == null) Object.AddComponent<T>();
    }

    private Movement? Mover() => mv.IsAlive() ? mv : mv = GetComponent<Movement>();

    // Each worn amulet's object on the fighter. Empty slots (-1) are skipped; an amulet with a
    // use delay makes its object only once activated.
    private void SpawnAmulets()
    {
        var slots = Disem?.AzimatSave;
        if (slots == null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i] == -1) continue;
            var record = AzimatLister.SearchAzimatByRegisterID(slots[i]);
            if (record?.item is not Azimat amulet || amulet.SpawnObject == null) continue;
            if (record.SearchAttribute("UseDelay") == null || record.SearchAttribute("Activated") == null
                || record.SearchVariableFloat("Activated") >= 0.1f)
                Instantiate(amulet.SpawnObject, Transform);
        }
    }

    /// <summary>Points every target holder on the fighter and its children at the enemy; without one, finds the enemy for the next time.</summary>
    private void Retarget()
    {
        if (EnemyTarget.IsAlive() && !EnemyTarget.Object.IsDestroying())
        {
            _targets.Clear();
            Object.GetComponentsInChildren(_targets, includeInactive: true);
            var to = EnemyTarget.Transform;
            for (int i = 0; i < _targets.Count; i++) _targets[i].target = to;
            _targets.Clear();
            return;
        }
        EnemyTarget = null;
        foreach (var e in World.Scan<EnemyBehaviour>())
        {
            if (e.Object.IsDestroying()) continue;
            EnemyTarget = e;
            break;
        }
    }
}
