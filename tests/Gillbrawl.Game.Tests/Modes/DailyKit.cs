using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>Boss stages, enemies and a complete daily reset for tests that need one in their scene.</summary>
internal static class DailyKit
{
    /// <summary>An enemy template of object name <paramref name="objectName"/> that shows <paramref name="localName"/>.</summary>
    public static SceneObject Enemy(string objectName, string localName = "Raja Uji")
    {
        var o = new SceneObject(objectName);
        o.AddComponent<EnemyBehaviour>().LocalName = localName;
        return o;
    }

    /// <summary>A boss stage against <paramref name="enemy"/>.</summary>
    public static BattleData Stage(string name, SceneObject? enemy, BattleData.GameMode mode = BattleData.GameMode.Vs3)
    {
        var stage = Asset.Create<BattleData>(name);
        stage.Name = name;
        stage.Enemy = enemy;
        stage.EnemyTable = enemy == null ? new List<SceneObject>() : new List<SceneObject> { enemy };
        stage.mode = mode;
        stage.Scene = "Arena Laguna";
        stage.ExperienceOfWin = 300;
        stage.ExperienceOfLose = 60;
        return stage;
    }

    /// <summary>
    /// Adds a daily reset with one boss, every name list and a boss button with its slot to
    /// <paramref name="world"/>; <paramref name="setup"/> may change it before it starts.
    /// </summary>
    public static DailyMission Add(World world, Action<DailyMission>? setup = null)
    {
        var o = world.Create("Daily");
        var button = world.Create("BossSlot", o.Transform).AddComponent<BattleSelectionDes>();
        button.CanSelect = false;
        button.iniapa = new Tenar { Root = "Bos Harian" };
        var daily = o.AddComponent<DailyMission>();
        daily.des = button;
        daily.RandomBoss = new[] { Stage("Bos Uji", Enemy("RajaUji")) };
        daily.Naming = new[] { "Arwana" };
        daily.NamingTitle = new[] { "Perkasa" };
        daily.NamingPalace = new[] { "Teluk Biru" };
        daily.NamingWithoutTitle = new[] { "Ratu Lumpur" };
        setup?.Invoke(daily);
        return daily;
    }

    /// <summary>A day file anchored at the world's minute now with nothing left to process: the next start is the same day.</summary>
    public static void WriteSameDay(GameFixture f) =>
        f.Store.Save(DailyMission.FileName, new[] { WorldCalculator.NowTime(f.World.Clock.LocalNow), 0f, 0f });
}
