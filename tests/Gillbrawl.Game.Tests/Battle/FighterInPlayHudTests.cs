using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Skills;
using static Gillbrawl.Game.Data.BattleData.GameMode;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The HUD's two corners follow the fighters in play: the fish's level is its inventory entry's
/// (the one the bag shows), the names are the versus panel's, the portraits change with each
/// round's fighter and take the enemy's drawn colours.
/// </summary>
public class FighterInPlayHudTests
{
    /// <summary>
    /// The team carried at <paramref name="carried"/> while the inventory's own entries hold
    /// <paramref name="owned"/> under fame level <paramref name="fame"/>: the copies in the
    /// chosen-team record were taken at the pick, the inventory has moved on since.
    /// </summary>
    private static Batel OwnedTeam(BattleFixture f, float carried, float owned, int fame)
    {
        var team = f.Team(carried, carried, carried);
        var entries = f.OwnTeam(team);
        foreach (var entry in entries) entry.SetOveride("LV", owned);
        entries.Add(new TavoItemSaveData { ID = TavoInventory.FameID, Name = "Fame", Count = fame, RegisterID = 99 });
        GameFiles.Store(f.World).Save(TavoInventory.FileName, entries, savedLogText: null);
        return team;
    }

    private static void BringFishIn(BattleFixture f, BattleFixture.Scene s, BattleData stage, int slot)
    {
        if (stage.mode == Vs3)
        {
            f.Seconds(2.5f);
            s.C.SelectCupang(slot);
        }
        f.UntilFighting(s);
    }

    public static TheoryData<string, BattleData.GameMode, float, float, int, int> Levels => new()
    {
        // case, mode, carried LV, owned LV, fame, the level fought and shown
        { "the fame level holds the entry below the copy", BattleData.GameMode.Battle, 3, 3, 1, 1 },
        { "the same in a team battle", Vs3, 3, 3, 1, 1 },
        { "the entry grew after the pick", BattleData.GameMode.Battle, 2, 6, 10, 6 },
        { "the entry grew, team battle", Vs2, 2, 6, 10, 6 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fish_fights_at_and_the_HUD_shows_the_level_of_its_inventory_entry(string @case, BattleData.GameMode mode, float carried, float owned, int fame, int level)
    {
        _ = @case;
        using var f = new BattleFixture(controller: false);
        var team = OwnedTeam(f, carried, owned, fame);
        var stage = f.Stage(mode);
        var s = f.Battle(stage, team);
        BringFishIn(f, s, stage, 0);

        Assert.Equal(level, s.Player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal("Level " + level, s.C.PlayerLV!.Content);
        Assert.Equal(level, (int)s.Inventory!.ItemOnInventory[team.AllCupang[0]].SearchVariableFloat("LV"));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_lent_fish_has_no_entry_and_fights_at_the_level_it_was_lent_at()
    {
        using var f = new BattleFixture(controller: false);
        var team = OwnedTeam(f, 3, 3, 1);
        var lent = f.Record(0, 8);
        lent.FavoriteIndex = TrialCharacter.TrialMark;
        lent.RegisterID = 1; // the same number as the owned entry: still not that entry
        team.CupangName = lent;
        var stage = f.Stage(BattleData.GameMode.Battle);
        var s = f.Battle(stage, team);
        BringFishIn(f, s, stage, 0);

        Assert.Equal(8, s.Player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal("Level 8", s.C.PlayerLV!.Content);
    }

    /// <summary>The portraits were drawn with fins of this hue.</summary>
    private const float PortraitFins = 0.25f;

    /// <summary>The fixture's three enemies recoloured as the shipped ones are: a body and its tail, one hue drawn at the start.</summary>
    private static void Recoloured(BattleFixture f)
    {
        foreach (var enemy in f.Fish.Enemies)
        {
            if (enemy.GetComponent<RandomCharacterColor>() != null) continue;
            var body = new SceneObject("Body");
            body.Transform.SetParent(enemy.Transform);
            var tail = new SceneObject("Tail");
            tail.Transform.SetParent(body.Transform);
            foreach (var part in new[] { body, tail })
            {
                part.AddComponent<Engine.Rendering.SpriteRenderer>();
                part.AddComponent<InstanceMaterialCS>();
            }
            enemy.GetComponent<EnemyBehaviour>()!.iconHue = PortraitFins;
            enemy.AddComponent<RandomCharacterColor>();
        }
    }

    // The portrait turned from the fins it was drawn with to the fins the enemy got.
    private static float PortraitTurn(EnemyBehaviour enemy)
    {
        float hue = enemy.Transform.Find("Body/Tail")!.Object.GetComponent<InstanceMaterialCS>()!.Hue;
        Assert.NotEqual(PortraitFins, hue);
        return ((hue - PortraitFins) % 1f + 1f) % 1f;
    }

    [Fact]
    public void In_a_team_battle_both_corners_follow_the_fighter_of_each_round()
    {
        using var f = new BattleFixture(controller: false);
        Recoloured(f);
        var stage = f.Stage(Vs3);
        stage.Ordered = new List<int> { 1, 0, 2 };
        var s = f.Battle(stage, OwnedTeam(f, 4, 4, 5));
        // The versus panel, before the first enemy is in: the one its order brings first.
        f.Seconds(0.6f);
        Assert.Null(s.Enemy);
        Assert.Equal("Bandit", s.C.EnemyName!.Content);
        Assert.Equal((f.Fish.PortraitOf(1), f.Fish.PortraitOf(0), f.Fish.PortraitOf(2)), (s.C.EnemyFace!.tex, s.C.EnemyFace1!.tex, s.C.EnemyFace2!.tex));
        f.Seconds(1.9f);
        // Before a fish is in, the player's corner names nobody.
        Assert.Equal(("", ""), (s.C.PlayerName!.Content, s.C.PlayerLV!.Content));
        Assert.Null(s.C.PlayerFace!.tex);
        s.C.SelectCupang(2);
        f.UntilFighting(s);

        var gm = s.C;
        Assert.Equal((f.Fish.Items[2].Name, "Level 4"), (gm.PlayerName!.Content, gm.PlayerLV!.Content));
        Assert.Same(f.Fish.IconOf(2), gm.PlayerFace!.tex);
        // The enemy in play big, its team's others small; its portrait in the hue it was given.
        Assert.Equal(("Bandit", "Level 3"), (gm.EnemyName!.Content, gm.EnemyLV!.Content));
        Assert.Same(f.Fish.PortraitOf(1), gm.EnemyFace!.tex);
        Assert.Equal((f.Fish.PortraitOf(0), f.Fish.PortraitOf(2)), (gm.EnemyFace1!.tex, gm.EnemyFace2!.tex));
        float turn = PortraitTurn(s.Enemy!);
        Assert.Equal(turn, gm.EnemyFace.hue, 5);
        Assert.Equal(turn, gm.EnemyFace.GetComponent<Engine.UI.Image>()!.Material.Hue, 5);

        // The fish wins: the next enemy of the order comes in, in its own colours, at the same level.
        f.EndRound(s, playerWins: true);
        f.UntilFighting(s);
        Assert.Equal(("Preman Pasar", "Level 3"), (gm.EnemyName.Content, gm.EnemyLV.Content));
        Assert.Same(f.Fish.PortraitOf(0), gm.EnemyFace.tex);
        Assert.Equal((f.Fish.PortraitOf(2), (Engine.Rendering.Picture?)null), (gm.EnemyFace1.tex, gm.EnemyFace2.tex));
        Assert.Equal(PortraitTurn(s.Enemy!), gm.EnemyFace.hue, 5);
        Assert.NotEqual(turn, gm.EnemyFace.hue);
        Assert.Same(f.Fish.IconOf(2), gm.PlayerFace.tex);

        // The fish falls: the next pick brings the other fish into the corner.
        f.EndRound(s, playerWins: false);
        f.Seconds(1.2f);
        gm.SelectCupang(0);
        f.UntilFighting(s);
        Assert.Equal((f.Fish.Items[0].Name, "Level 4"), (gm.PlayerName.Content, gm.PlayerLV.Content));
        Assert.Same(f.Fish.IconOf(0), gm.PlayerFace.tex);
        Assert.Equal(("Preman Pasar", "Level 3"), (gm.EnemyName.Content, gm.EnemyLV.Content));
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void An_endless_run_names_one_opponent_on_both_panels_and_shows_the_level_of_each_round()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(EndlessBattle);
        stage.Enemy = f.Fish.Enemies[2]; // the stage's own enemy is never the one of a round
        stage.Ordered = new List<int> { 0 };
        var s = f.Battle(stage, OwnedTeam(f, 2, 2, 5));
        f.Seconds(0.2f);
        Assert.Equal(("Preman Pasar", "Level 1"), (s.C.OpponentName!.Content, s.C.EnemyLV!.Content));
        f.UntilFighting(s);
        Assert.Equal(("Preman Pasar", "Level 1"), (s.C.EnemyName!.Content, s.C.EnemyLV.Content));
        Assert.Same(f.Fish.PortraitOf(0), s.C.EnemyFace!.tex);

        f.EndRound(s, playerWins: true);
        f.UntilFighting(s);
        Assert.Equal(2, s.Enemy!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(("Preman Pasar", "Preman Pasar", "Level 2"), (s.C.OpponentName.Content, s.C.EnemyName.Content, s.C.EnemyLV.Content));
        Assert.Equal("Level 2", s.C.PlayerLV!.Content);
        Assert.Same(f.Fish.IconOf(0), s.C.PlayerFace!.tex);
    }
}
