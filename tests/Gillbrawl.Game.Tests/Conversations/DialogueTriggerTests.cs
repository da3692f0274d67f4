/*
 * Checks how a DialogueTrigger drives the dialogue box: starting its conversation, switching to an
 * alternate, starting by itself, and changing portraits and the talker's name. Most tests build a
 * rig, make a trigger on an object of its own, call its operations and read the result from the
 * box, which holds the last talker, the table name and both portraits. Bad positions and a missing
 * box are looked for in the fixture's error log. The content check needs no box and runs on a
 * trigger filled in by hand, and the portrait tests at the end start conversations on the box
 * directly.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueTriggerTests
{
    [Fact]
    public void An_end_that_keeps_the_steps_leaves_their_marks_and_end_lists_for_the_conversation_that_fully_ends()
    {
        using var rig = new DialogueRig();
        var main = Talk("", "satu");
        var alternate = Talk("", "alt");
        // Index 5 is far past the one sentence of either conversation, so these steps can fire
        // through onComplete but not by being reached.
        main.events = new[] { rig.Step(5, "main end", onComplete: true) };
        alternate.events = new[] { rig.Step(5, "alt end", onComplete: true) };
        var trigger = rig.Trigger("Cerita", main, alternate);
        trigger.TriggerDialogue();
        // The mark is set by hand, so a reset during the switch to the alternate would show as
        // false.
        main.events[0].Triggered = true;

        trigger.RettriggerSub(0);
        Assert.True(main.events[0].Triggered);
        Assert.Empty(rig.Fired);
        // Ending the alternate fires its own end step; the main conversation was left, not ended,
        // so its end step stays silent and its mark stays set.
        rig.TapThrough();
        Assert.Equal(new[] { "alt end" }, rig.Fired);
        Assert.True(main.events[0].Triggered);
    }

    [Fact]
    public void Starting_on_an_open_box_fires_the_start_list_and_takes_the_talker_and_sets_the_tables_again_later()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("T", "a", "b"));
        var trigger = rig.Trigger("Cerita", Talk("U", "x"));
        int started = 0;
        trigger.OnStarted.AddListener(() => started++);
        trigger.TriggerDialogue();
        Assert.Equal(1, started);
        Assert.Same(trigger, rig.Box.LastTalker);
        Assert.Equal("T satu", rig.Box.sa); // the shown conversation goes on

        // The table name is cleared and the trigger's own table changed from U to T to catch a
        // delayed write. After 0.05 s the box still holds the empty name, and by 0.11 s it holds
        // T, so the trigger reads its table when the delay runs out and not when it was started.
        rig.Box.LocalizationTableNamesub = "";
        trigger.dialogue.LocalizationTableName = "T";
        rig.F.Host.RunSeconds(0.05f);
        Assert.Equal("", rig.Box.LocalizationTableNamesub);
        rig.F.Host.RunSeconds(0.06f);
        Assert.Equal("T", rig.Box.LocalizationTableNamesub);
    }

    [Fact]
    public void An_alternate_without_a_table_shows_its_sentences_as_written_and_keeps_the_talker()
    {
        using var rig = new DialogueRig();
        var trigger = rig.Trigger("Cerita", Talk("T", "a"), Talk("", "apa adanya"));
        trigger.TriggerDialogue();
        // Making this trigger after the other one shows that the talker follows the start of a
        // conversation, not the creation of a trigger.
        rig.Trigger("Lain", Talk("", "z")); // not started: not the talker
        trigger.Rettrigger(0);
        Assert.Equal("apa adanya", rig.Box.sa);
        Assert.Equal("", rig.Box.LocalizationTableNamesub);
        Assert.Same(trigger, rig.Box.LastTalker);
    }

    [Fact]
    public void A_self_starting_trigger_starts_once_a_twentieth_of_a_second_in()
    {
        using var rig = new DialogueRig();
        var trigger = rig.F.World.Create("Intro").AddComponent<DialogueTrigger>();
        trigger.dialogue = Talk("", "selamat datang");
        trigger.TriggerStart = true;
        int started = 0;
        trigger.OnStarted.AddListener(() => started++);
        // A trigger that did not start would leave -1 here and fall below the range checked at the
        // end.
        float startedAt = -1;
        trigger.OnStarted.AddListener(() => startedAt = rig.F.World.Time.Time);
        float from = rig.F.World.Time.Time;
        // The run goes on long after the expected start, so a second start would be counted too.
        rig.F.Host.RunSeconds(1f);
        Assert.Equal(1, started);
        // The delay can end only on a frame, so the upper bound leaves two frames of slack.
        Assert.InRange(startedAt - from, 0.05f, 0.05f + 2 * rig.F.Host.FrameSeconds);
        Assert.True(rig.Box.IsOpen);
    }

    [Theory]
    [InlineData("Rettrigger", 2)]
    [InlineData("RettriggerSub", -1)]
    [InlineData("ChangeFace", 1)]
    [InlineData("ChangeFace1", 5)]
    public void A_position_outside_its_list_is_reported_and_changes_nothing(string operation, int i)
    {
        using var rig = new DialogueRig();
        // There is one alternate and one library entry, so 0 is the sole valid position:
        // ChangeFace(1) is just past the end, and RettriggerSub(-1) is before the start.
        var trigger = rig.Trigger("Cerita", Talk("", "a", "b"), Talk("", "x"));
        trigger.CharacterLib = new[] { new CharacterInDialogueRuntime() };
        trigger.TriggerDialogue();
        var portrait = rig.Box.aou;
        // The method is found by its name so that the same text can be looked up in the log, as in
        // "Rettrigger(2)". Renaming an operation means changing the rows above as well, or
        // GetMethod finds nothing and the call fails.
        typeof(DialogueTrigger).GetMethod(operation)!.Invoke(trigger, new object[] { i });
        Assert.Contains(rig.F.Log.Errors, e => e.Contains("'Cerita'") && e.Contains(operation + "(" + i + ")"));
        Assert.Equal("a", rig.Box.sa);
        Assert.Same(portrait, rig.Box.aou);
        Assert.True(rig.Box.IsOpen);
    }

    [Fact]
    public void Without_a_box_the_trigger_reports_it_and_does_nothing_else()
    {
        // A bare fixture has no DialogueManager, unlike the rig. The three calls below must each
        // log one error, which gives the count of 3.
        using var f = new GameFixture();
        var trigger = f.World.Create("Cerita").AddComponent<DialogueTrigger>();
        trigger.anotherDialouge = new[] { Talk("", "x") };
        trigger.TriggerDialogue();
        trigger.Rettrigger(0);
        trigger.SetName("Laras");
        Assert.Equal(3, f.Log.Errors.Count(e => e.Contains("no dialogue box")));
    }

    /// <summary>
    /// Each row holds a label, a change that spoils one field of a valid trigger, and the start of
    /// the expected problem, or null when the trigger should pass. A problem begins with the path
    /// of the bad field. With two sentences the positions 0..2 are allowed, 2 being the end, so 3
    /// is the first one refused.
    /// </summary>
    public static TheoryData<string, Action<DialogueTrigger>, string?> ContentRows => new()
    {
        { "fine", _ => { }, null },
        { "index past the sentences", t => t.dialogue.events[0].Index = 3, "dialogue.events[0].Index: 3 is outside 0..2" },
        { "negative index", t => t.anotherDialouge[0].events = new[] { new DialougeEffent { Index = -1 } }, "anotherDialouge[0].events[0].Index" },
        { "empty identifier", t => t.dialogue.events[0].events[0].Indetifier = "", "dialogue.events[0].events[0].Indetifier: empty" },
        { "alternate past the list", t => t.dialogue.events[0].events[0].eventOnClick.Calls[0].IntArg = 1, "dialogue.events[0].events[0].eventOnClick[0].int: Rettrigger(1) is outside anotherDialouge (1 entries)" },
        { "face past the library", t => t.dialogue.events[0].enven.Calls[0].IntArg = 2, "dialogue.events[0].enven[0].int: ChangeFace1(2) is outside CharacterLib (2 entries)" },
    };

    [Theory]
    [MemberData(nameof(ContentRows))]
    public void The_content_check_names_each_bad_field(string row, Action<DialogueTrigger> spoil, string? problem)
    {
        using var f = new GameFixture();
        var trigger = f.World.Create("Cerita").AddComponent<DialogueTrigger>();
        trigger.dialogue = Talk("", "a", "b");
        trigger.anotherDialouge = new[] { Talk("", "x") };
        trigger.CharacterLib = new[] { new CharacterInDialogueRuntime(), new CharacterInDialogueRuntime() };
        var step = new DialougeEffent { Index = 2, events = new[] { Option("Ya") } };
        // The calls are added as data with a target, a method name and an argument, because the
        // check compares the argument with the trigger's lists. A plain listener would carry no
        // position to compare.
        step.events[0].eventOnClick.Calls.Add(new EventCall { Target = trigger, Method = "Rettrigger", Arg = EventArgKind.Int, IntArg = 0 });
        step.enven.Calls.Add(new EventCall { Target = trigger, Method = "ChangeFace1", Arg = EventArgKind.Int, IntArg = 1 });
        trigger.dialogue.events = new[] { step };
        // Spoiling comes last because the rows reach into the step, option and calls built above.
        spoil(trigger);

        var problems = new List<string>();
        bool fine = trigger.Check(problems);
        Assert.Equal(problem == null, fine);
        if (problem == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // The label takes no part in the check; it tells the rows apart in the test results.
        _ = row;
    }

    [Fact]
    public void Faces_and_names_change_from_the_library()
    {
        using var rig = new DialogueRig();
        var body = new CharacterInDialogue { Base = rig.Pic("body", 56, 72) };
        var trigger = rig.Trigger("Cerita", Talk("", "a"));
        trigger.CharacterLib = new[]
        {
            new CharacterInDialogueRuntime { CharacterName = "Darsa", character = body },
            new CharacterInDialogueRuntime { CharacterName = "Laras", character = body },
        };
        trigger.TriggerDialogue();
        trigger.ChangeFace(0);
        trigger.ChangeFace1(1);
        // Held before the next change replaces it, so that the old portrait can be seen to be
        // destroyed.
        var first = rig.Box.aou;
        trigger.ChangeFace(1);
        trigger.SetName("Darsa");
        Assert.Equal("Laras InDialogue", rig.Box.aou!.Name);
        Assert.Equal("Laras InDialogue", rig.Box.aou1!.Name);
        Assert.True(first!.IsDestroying());
        // The shown name comes from the "Character Name Collection" table, while TalkerName keeps
        // the key it was given.
        Assert.Equal("Pak Darsa", rig.Name);
        Assert.Equal("Darsa", rig.Box.TalkerName);
    }

    [Fact]
    public void A_portrait_takes_the_anchors_mirror_the_factor_its_pictures_sizes_the_last_change_and_the_colour()
    {
        using var rig = new DialogueRig();
        var face = rig.Pic("face", 20, 10);
        var frown = rig.Pic("frown", 30, 12);
        var laugh = rig.Pic("laugh", 40, 14);
        var asset = new CharacterInDialogue
        {
            Base = rig.Pic("body", 560, 720),
            Scale = new Vector3(2, 1, 1),
            apid = new[] { new AdditionalAppInDialogue { Name = "Wajah", Icon = face, Position = new Vector3(10, 20, 0) } },
        };
        var tint = new Color(1, 0.5f, 0.5f, 1);
        // Both changes act on the one overlay in order. The first brings a position and a scale of
        // 3, the second a picture alone, so the overlay ends with the picture and size of laugh
        // (40 by 14) and still has the scale of 3.
        var look = new CharacterInDialogueRuntime
        {
            CharacterName = "Darsa", character = asset, clr = tint, ScaleMultiplier = 0.5f, position = new Vector3(10, 0, 0),
            change = new[]
            {
                new AdditionalAppInDialogue { Icon = frown, Position = new Vector3(1, 0, 0), Scale = new Vector3(3, 3, 1) },
                new AdditionalAppInDialogue { Icon = laugh },
            },
        };
        // A negative x mirrors the anchor, and the portrait's own scale must carry the sign.
        rig.Box.Avatar!.RectTransform.LocalScale = new Vector2(-1, 1);
        var talk = Talk("", "a");
        talk.KarakterTerlibat = look;
        rig.Box.StartDialogue(talk);

        var root = rig.Box.aou!;
        Assert.Equal("Darsa InDialogue", root.Name);
        Assert.Same(rig.Box.Avatar.Transform, root.Transform.Parent);
        var rt = root.GetComponent<RectTransform>()!;
        // Across, 0.5 * 2 * -1 * 0.8 gives -0.8; upright, where the asset and the anchor are both
        // 1, 0.5 * 0.8 gives 0.4.
        Assert.Equal(new Vector2(0.5f * 2 * -1 * 0.8f, 0.5f * 0.8f), rt.LocalScale);
        Assert.Equal(new Vector2(560, 720), rt.SizeDelta);
        var overlay = root.Transform.GetChild(0).Object.GetComponent<Image>()!;
        Assert.Same(laugh, overlay.Sprite);
        Assert.Equal(new Vector2(40, 14), overlay.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(3, 3), overlay.RectTransform.LocalScale); // the far-placed change's scale
        Assert.Equal(tint, root.GetComponent<Image>()!.Color);
        Assert.Equal(tint, overlay.Color);
        Assert.Null(rig.Box.aou1); // no record on the right: emptied
    }

    [Fact]
    public void A_side_without_a_record_loses_its_old_portrait()
    {
        using var rig = new DialogueRig();
        var talk = Talk("", "a");
        talk.KarakterTerlibat1 = new CharacterInDialogueRuntime { CharacterName = "Laras" };
        rig.Box.StartDialogue(talk);
        // Kept in a local because aou1 is null after the second start.
        var old = rig.Box.aou1!;
        Assert.Equal("Portrait", old.Name); // no character asset: the bare root
        rig.Box.EndDialogue();
        rig.Box.StartDialogue(Talk("", "b"));
        Assert.True(old.IsDestroying());
        Assert.Null(rig.Box.aou1);
    }
}
