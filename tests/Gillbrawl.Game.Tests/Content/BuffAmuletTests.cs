using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Content;

/// <summary>
/// The buff amulets: each makes its object on the fish that wears it, which adds its effect at the
/// round's start (the stacking ones, for the whole fight) or again every few seconds of running
/// round; the effect shows its icon on the HUD and has its name in both languages; a player finds
/// each in a mystery box or among the shop's daily deals.
/// </summary>
public class BuffAmuletTests
{
    private static readonly string Folder = ContentLibrary.FindContentFolder();

    private static ContentLibrary Library() => new(Folder, new ContentTypes().Add(typeof(TavoItem).Assembly));

    // amulet, the effect's kind, its asset, seconds between applications (0: once), how long one lasts
    public static TheoryData<string, string, string, float, float> Amulets => new()
    {
        { "Azimat_Gesit", "SpeedBoost", "Gesit", 15f, 6f },
        { "Azimat_Semangat", "StackedAtkBoost", "Semangat", 0f, 100000f },
        { "Azimat_SisikTebal", "StackedHealthBoost", "SisikTebal", 0f, 100000f },
        { "Azimat_Lendir", "StackedShieldBoost", "Lendir", 0f, 100000f },
        { "Azimat_PerisaiPulih", "ShieldRegen", "PerisaiPulih", 10f, 3f },
        { "Azimat_Penangkal", "StatusImmune", "Penangkal", 20f, 6f },
    };

    private static StatusEffectRecive? Running(SceneObject fighter, string asset)
    {
        var host = fighter.GetComponent<CharaBaseBehaviour>()!;
        return host.statusEffect.FirstOrDefault(r => r.effect.Name == asset && !r.HasEnded);
    }

    [Theory]
    [MemberData(nameof(Amulets))]
    public void A_fish_wearing_the_amulet_gets_its_effect_when_the_round_runs_and_again_on_its_beat(string file, string kind, string asset, float every, float lasts)
    {
        using var f = new BattleFixture();
        var amulet = Library().Load<Azimat>("items/" + file);
        AzimatLister.AzimatInInven.Add(new TavoItemSaveData { ID = amulet.ID, RegisterID = 40, item = amulet });
        var fish = new TavoItemSaveData { ID = "Cupang:Plakat" };
        fish.AzimatSave[1] = 40;
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero, start: false);
        fighter.GetComponent<PlayerBehaviour>()!.Disem = fish;
        f.Step(2);
        // Nothing before the round runs.
        Assert.Null(Running(fighter, asset));

        f.StartRound();
        f.Step(2);
        var rec = Running(fighter, asset);
        Assert.NotNull(rec);
        Assert.Equal(kind, rec!.effect.GetType().Name);
        // Its icon on the HUD, under the player's holder, and the world icon showing the effect's picture.
        Assert.True(rec.GeneratedUI1.IsAlive());
        Assert.Same(f.Controller!.StatusVXHoldP!.Transform, rec.GeneratedUI1!.Transform.Parent);
        Assert.Same(rec.effect.icon, rec.GeneratedUI!.GetComponent<Image>()!.Sprite);

        if (every > 0)
        {
            // Gone once it has run out, back on the next beat.
            f.Seconds(lasts + 0.5f);
            Assert.Null(Running(fighter, asset));
            f.Seconds(every - lasts);
            Assert.NotNull(Running(fighter, asset));
        }
        else
        {
            f.Seconds(30f);
            Assert.Same(rec, Running(fighter, asset));
            Assert.Single(fighter.GetComponent<CharaBaseBehaviour>()!.statusEffect, r => r.effect.Name == asset);
        }
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Amulets))]
    public void The_amulet_and_its_effect_have_their_texts_and_a_place_a_player_finds_it(string file, string kind, string asset, float every, float lasts)
    {
        _ = (every, lasts);
        var library = Library();
        var amulet = library.Load<Azimat>("items/" + file);
        var strings = new StringTables(Folder);
        foreach (var locale in new[] { "id", "en-US" })
        {
            var table = strings.GetTable(TavoItemSaveData.MainTable, locale)!;
            foreach (var key in new[] { amulet.ID, amulet.ID + "Desc", "Status:" + asset })
                Assert.True(table.TryGet(key, out var text) && text.Length > 0, locale + " has no text for " + key);
        }
        var effect = library.Load<StatusEffectBase>("status/" + asset);
        Assert.Equal(kind, effect.GetType().Name);
        Assert.NotNull(effect.icon);
        Assert.NotNull(amulet.Icons);

        var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
        Assert.Contains(amulet, registry.registem);
        bool inBox = registry.registem.OfType<KotakMisteri>().Any(b => b.dapatkan.Any(t => t.array.Any(l => ReferenceEquals(l.item, amulet))));
        var shop = library.BuildScene("Menu Awal").SelectMany(r => r.GetComponentsInChildren<TokoJajan>(includeInactive: true)).Single();
        bool inShop = shop.LootTerbatasWaktu.Any(o => ReferenceEquals(o.Loot, amulet));
        Assert.True(inBox || inShop, amulet.ID + " is in no mystery box and not among the shop's daily deals");
    }
}
