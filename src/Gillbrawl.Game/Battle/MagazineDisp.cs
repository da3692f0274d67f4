using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Ties the player fighter's three skills to its magazines: skill n is fed by magazine n - 1 of
/// the fighter's <see cref="BarragePower"/>. Each frame a used slot shows its count to the state
/// machine ("Stack" n), on the controller's label <c>Mag</c>n and as the refill on the skill
/// button's dial. A flag whose magazine is missing is reported once and counts as clear.
/// </summary>
public class MagazineDisp : Component
{
    public bool Mag1Use;
    public bool Mag2Use;
    public bool Mag3Use;

    private BarragePower? _power;
    private readonly bool[] _reported = new bool[3];

    private BarragePower? Power => _power.IsAlive() ? _power : _power = GetComponent<BarragePower>();

    /// <summary>The use flag of skill <paramref name="tenger"/> (1 to 3); false for any other number, and for a flag without its magazine.</summary>
    public bool GertValuve(int tenger) => Magazine(tenger) != null;

    /// <summary>The magazine feeding skill <paramref name="slot"/> (1 to 3), or null when its flag is clear.</summary>
    public Magazine? Magazine(int slot)
    {
        bool flag = slot switch
        {
            1 => Mag1Use,
            2 => Mag2Use,
            3 => Mag3Use,
            _ => false,
        };
        if (!flag) return null;
        var m = Power?.Get(slot - 1);
        if (m == null && !_reported[slot - 1])
        {
            _reported[slot - 1] = true;
            Log.Error("Fighter '" + Object.Name + "': MagazineDisp.Mag" + slot + "Use is set but the fighter has no magazine " + (slot - 1)
                + (Power == null ? " (no BarragePower)" : " (its BarragePower has " + Power.mag.Count + ")") + "; skill " + slot + " runs on its cool-down.");
        }
        return m;
    }

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        bool live = gm.IsAlive();
        Animator? anim = null;
        for (int n = 1; n <= 3; n++)
        {
            var m = Magazine(n);
            if (m == null) continue;
            anim ??= GetComponent<Animator>();
            anim?.SetFloat(ParameterNames.Stack(n), m.Ammo);
            if (!live) continue;
            var label = Label(gm!, n);
            if (label != null)
            {
                label.IUsed = true;
                if (label.txt != null)
                {
                    var text = ParameterNames.Count(m.Ammo);
                    if (!ReferenceEquals(label.txt.Content, text)) label.txt.Content = text;
                }
            }
            var dial = Dial(gm!, n);
            if (dial != null) dial.FillAmount = m.Ammo == m.Max ? 0f : m.Del / m.ReloadDelay;
        }
    }

    protected override void OnDisabled()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        for (int n = 1; n <= 3; n++)
        {
            if (!(n == 1 ? Mag1Use : n == 2 ? Mag2Use : Mag3Use)) continue;
            var label = Label(gm, n);
            if (label != null) label.IUsed = false;
        }
    }

    private static Magaziner? Label(GameManager gm, int n) => n switch
    {
        1 => gm.Mag1,
        2 => gm.Mag2,
        _ => gm.Mag3,
    };

    private static Image? Dial(GameManager gm, int n) => n switch
    {
        1 => gm.PlayerSK1,
        2 => gm.PlayerSK2,
        _ => gm.PlayerSK3,
    };
}
