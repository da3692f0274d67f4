using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Shows <see cref="Obj"/> exactly while magazine <see cref="Bip"/> holds a shot.</summary>
public class enableWhenAmmo : Component
{
    public BarragePower? PW;
    public SceneObject? Obj;

    /// <summary>The magazine read, from 0.</summary>
    public int Bip;

    private bool _reported;

    protected override void OnFrame()
    {
        if (!PW.IsAlive() || !Obj.IsAlive()) return;
        var mag = PW.Get(Bip);
        if (mag == null)
        {
            KitReport.Once(ref _reported, "enableWhenAmmo on '" + Name + "': OnFrame names magazine " + Bip + " but the fighter has " + PW.mag.Count + "; skipped.");
            return;
        }
        bool on = mag.Ammo > 0;
        if (Obj.ActiveSelf != on) Obj.SetActive(on);
    }
}
