/*
 * Checks how groups of dialogue rows become conversations and how each row stages the dialogue
 * box. ToDialogue turns the rows into sentences with one step each; the trigger opens the result,
 * and showing a sentence runs its row's event, which sets the portraits, the middle figure and the
 * background. The tests build a small rig with their own groups, advance it with TapThrough or
 * host steps, and read the state of the box. Further tests move between groups or records by name
 * or position, and expect a logged error or a reported problem when something does not fit.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.SimplifiedRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class SimplifiedDialogueTests
{
    [Fact]
    public void Three_rows_become_three_sentences_and_steps_0_to_2_with_the_first_speaker_the_reward_and_table_and_the_first_row_staged_on_opening()
    {
        var group = Group("G", "T", Row("Darsa", "a", left: "d"), Row("Laras", "b", right: "l"), Row("Darsa", "c"));
        group.Reward = new[] { new Loot() };
        // The component is left unstarted so that TriggerStart can be set first; the host step
        // below then runs its start with the flag on.
        using var rig = new SimplifiedRig(start: false, groups: group);
        rig.Rows.TriggerStart = true;
        rig.R.F.Host.Step();

        var d = rig.Trigger.dialogue;
        Assert.Equal(new[] { "a", "b", "c" }, d.sentences);
        // Each step carries the position of its row, which ties a row's event to the sentence of
        // the same index.
        Assert.Equal(new[] { 0, 1, 2 }, d.events.Select(e => e.Index));
        Assert.All(d.events, e => Assert.False(e.OnComplete || e.Triggered));
        Assert.Equal("Darsa", d.name);
        Assert.Same(group.Reward[0], Assert.Single(d.Reward));
        Assert.Equal("T", d.LocalizationTableName);
        Assert.Null(d.KarakterTerlibat);
        Assert.Same(rig.Rows, group.DTS);

        rig.Trigger.TriggerDialogue();
        // The group names table T, so the box shows that table's first entry instead of the row's
        // own "a". A group with an empty table name shows its rows' text.
        Assert.Equal("T satu", rig.R.Box.sa);
        Assert.Equal("Darsa InDialogue", rig.R.Box.aou!.Name);
        Assert.Equal("Pak Darsa", rig.R.Name);
        rig.R.TapThrough();
        Assert.Equal("T dua", rig.R.Box.sa);
        // The second row names no left portrait, so the one from the first row is removed, not
        // carried over.
        Assert.Null(rig.R.Box.aou);
        Assert.Equal("Laras InDialogue", rig.R.Box.aou1!.Name);
    }

    [Fact]
    public void Each_row_restages_the_sides_the_middle_holder_its_tone_and_the_background()
    {
        using var rig = new SimplifiedRig();
        var dusk = rig.R.Pic("dusk", 192, 108);
        var river = rig.R.Pic("river", 192, 108);
        // left, right, mid, talker -> left shown, right shown, mid shown, dark shown, background
        var table = new (DialogueSimplified Row, Picture? Bg, bool Left, bool Right, bool Mid, bool Dark)[]
        {
            (Row("Darsa", "1", left: "d", right: "l", mid: "b"), river, true, true, true, true),
            (Row("Bandi", "2", right: "l", mid: "nobody"), null, false, true, true, false),   // empty left removes, unmatched mid keeps
            (Row("Laras", "3", left: "d", mid: ""), dusk, true, false, false, true),          // empty mid hides
        };
        foreach (var c in table) c.Row.BackgroundImage = c.Bg;
        var group = Group("G", "", table.Select(c => c.Row).ToArray());
        rig.Rows.Sentences.Add(group);
        group.DTS = rig.Rows; // added after the start, which sets the owners
        rig.Trigger.dialogue = group.ToDialogue();
        rig.Trigger.TriggerDialogue();
        for (int i = 0; i < table.Length; i++)
        {
            var c = table[i];
            // Opening the conversation already stages row 0, so only later rows need a tap.
            if (i > 0) rig.R.TapThrough();
            rig.R.F.Host.Step();
            Assert.Equal(c.Left ? 1 : 0, Live(rig.R.Box.Avatar!));
            Assert.Equal(c.Right ? 1 : 0, Live(rig.R.Box.Avatar1!));
            Assert.Equal(c.Mid, rig.Mid.ActiveSelf);
            // The dark copy follows the speaker and not the holder: in the third row the middle is
            // hidden, yet the copy's own flag is on because Laras speaks.
            Assert.Equal(c.Dark, rig.Rows.MidCharacterDark!.Object.ActiveSelf);
            Assert.Equal(c.Bg != null, rig.Background.Enabled);
            // For a row without a picture the sprite is compared with itself, so there only the
            // Enabled check above decides.
            Assert.Same(c.Bg ?? rig.Background.Sprite, rig.Background.Sprite);
            Assert.Equal(c.Row.TalkerName, rig.R.Box.TalkerName);
        }
        // Bandi stood in the middle at twice his scale, with his face on both copies.
        Assert.Equal(new System.Numerics.Vector2(3f, 3f), rig.Rows.MidCharacterBase!.RectTransform.LocalScale);
        // Read after the third row, which hid the middle holder but left its last character's
        // sprites in place.
        Assert.Equal("bandi", rig.Rows.MidCharacterDark!.Sprite!.Name);
        Assert.Equal("bandi-wajah", rig.Rows.MidCharacterDarkExpression!.Sprite!.Name);
        Assert.True(rig.Rows.MidCharacterExpression!.Object.ActiveSelf);
    }

    [Fact]
    public void A_row_converted_three_times_stages_once_per_showing_and_one_key_shared_by_two_entries_leaves_one_portrait()
    {
        var row = Row("Darsa", "a", left: "d");
        var group = Group("G", "", row);
        using var rig = new SimplifiedRig(groups: group);
        // A second entry with the same name and key as the rig's own, so that one row matches two
        // appearances.
        rig.Rows.CharacterLib.Add(Appearance("Darsa", "d", rig.Character("darsa2")));
        for (int i = 0; i < 3; i++) rig.Trigger.dialogue = group.ToDialogue();
        // Each conversion wires the row's event for staging; repeating it must leave one listener,
        // or a single showing would stage the row several times.
        Assert.Equal(1, row.Event.ListenerCount);

        int named = 0;
        rig.R.Box.nameText!.Content = "";
        // Added after the listener count is checked, so it counts showings without upsetting that
        // number.
        row.Event.AddListener(() => named++);
        rig.Trigger.TriggerDialogue();
        Assert.Equal(1, named);
        Assert.Equal(1, Live(rig.R.Box.Avatar!));
        // A replaced portrait may stay a child until the next step, so live portraits are counted
        // before it and all children after it.
        rig.R.F.Host.Step();
        Assert.Equal(1, rig.R.Box.Avatar!.Transform.ChildCount);
        // Of the two matching entries, the one added last supplies the portrait that remains.
        Assert.Equal("darsa2", rig.R.Box.aou!.GetComponent<Engine.UI.Image>()!.Sprite!.Name);
    }

    [Fact]
    public void A_row_without_a_background_hides_the_background_image_instead_of_drawing_a_plain_panel()
    {
        using var rig = new SimplifiedRig(groups: Group("G", "", Row("Darsa", "a")));
        // Switched on beforehand, so that finding it off shows the row's staging did it.
        rig.Background.Enabled = true;
        rig.Trigger.dialogue = rig.Rows.Sentences[0].ToDialogue();
        rig.Trigger.TriggerDialogue();
        Assert.False(rig.Background.Enabled);
        Assert.Null(rig.Background.Sprite);
    }

    [Fact]
    public void Missing_pieces_give_an_empty_conversation_or_an_error_naming_the_object_and_change_nothing()
    {
        // A group without rows has no first speaker to take a name from, so the name is empty and
        // nothing throws.
        Assert.Empty(Group("Kosong", "").ToDialogue().sentences);
        Assert.Equal("", Group("Kosong", "").ToDialogue().name);

        var cases = new (string What, Action<SimplifiedRig> Act, bool Trigger, bool StartFlag)[]
        {
            ("TriggerStart with no group", _ => { }, true, true),
            ("RetriggerSub past the end", r => r.Rows.RetriggerSub(1), true, false),
            ("RetriggerSub below 0", r => r.Rows.RetriggerSub(-1), true, false),
            ("no trigger on the object", r => r.Rows.RetriggerSub(0), false, false),
        };
        foreach (var c in cases)
        {
            // The start flag is tested with no group at all. The other cases have one group, so 0
            // is the only valid position and 1 and -1 lie just outside it.
            var groups = c.StartFlag ? Array.Empty<DialogueGroupSimplified>() : new[] { Group("G", "", Row("Darsa", "a")) };
            using var rig = new SimplifiedRig(start: false, withTrigger: c.Trigger, groups: groups);
            rig.Rows.TriggerStart = c.StartFlag;
            var before = c.Trigger ? rig.Trigger.dialogue : null;
            // Runs the component's start, where the TriggerStart case meets its error; the other
            // cases cause theirs in Act.
            rig.R.F.Host.Step();
            c.Act(rig);
            Assert.True(rig.R.F.Log.Errors.Any(e => e.Contains("'Cerita2'")), c.What + ": " + string.Join(" | ", rig.R.F.Log.Errors));
            // Same reference as before: a failed call must not replace the conversation the
            // trigger holds.
            if (c.Trigger) Assert.Same(before, rig.Trigger.dialogue);
            Assert.False(rig.R.Box.IsOpen, c.What);
        }
    }

    [Fact]
    public void The_content_check_names_a_RetriggerSub_position_outside_the_groups()
    {
        var row = Row("Darsa", "a");
        using var rig = new SimplifiedRig(groups: Group("G", "", row));
        // With one group, position 0 is inside the range, so the first check passes and adds no
        // problem.
        row.Event.Calls.Add(new Engine.Events.EventCall { Target = rig.Rows, Method = "RetriggerSub", Arg = Engine.Events.EventArgKind.Int, IntArg = 0 });
        var problems = new List<string>();
        Assert.True(rig.Rows.Check(problems));
        row.Event.Calls.Add(new Engine.Events.EventCall { Target = rig.Rows, Method = "RetriggerSub", Arg = Engine.Events.EventArgKind.Int, IntArg = 1 });
        Assert.False(rig.Rows.Check(problems));
        // Event[1] is the second call added. Both checks write to the same list, so a single entry
        // also shows that the valid call was not reported.
        Assert.Equal("Sentences[0].Sentences[0].Event[1].int: RetriggerSub(1) is outside Sentences (1 groups)", Assert.Single(problems));
    }

    [Fact]
    public void Switching_to_another_group_restarts_its_keys_in_its_table_or_the_set_sub_table_and_an_unknown_name_keeps_the_conversation()
    {
        // An empty sub table leaves group B its own table U; a set one takes its place, so the
        // same row reads "U satu" or "T satu".
        foreach (var (sub, expected) in new[] { ("", "U satu"), ("T", "T satu") })
        {
            using var rig = new SimplifiedRig(groups: new[] { Group("A", "", Row("Darsa", "a1"), Row("Darsa", "a2")), Group("B", "U", Row("Laras", "b1")) });
            rig.Trigger.dialogue = rig.Rows.Sentences[0].ToDialogue();
            rig.Trigger.TriggerDialogue();
            // Moves to the second row, so that the switch below can show the keys starting again
            // from the first.
            rig.R.TapThrough();
            Assert.Equal("a2", rig.R.Box.sa);

            // No group is called C: the box stays open on the sentence it was showing.
            rig.Rows.TriggerAnotherDialogue("C");
            Assert.Equal("a2", rig.R.Box.sa);
            Assert.True(rig.R.Box.IsOpen);

            rig.R.Box.LocalizationTableNamesub = sub;
            rig.Rows.TriggerAnotherDialogue("B");
            Assert.Equal(expected, rig.R.Box.sa);
            Assert.Equal("Laras", rig.R.Box.TalkerName);
            Assert.Contains("B", rig.R.F.Log.Infos);
        }
    }

    [Fact]
    public void RetriggerSub_plays_the_group_at_that_position_through_the_trigger()
    {
        using var rig = new SimplifiedRig(groups: new[] { Group("A", "", Row("Darsa", "a1")), Group("B", "T", Row("Laras", "b1", right: "l")) });
        // Positions count from 0, so 1 is group B. The box was not open before; the call both
        // converts the group and opens it.
        rig.Rows.RetriggerSub(1);
        Assert.Equal("T satu", rig.R.Box.sa);
        Assert.Same(rig.Trigger, rig.R.Box.LastTalker);
        Assert.Equal("Laras InDialogue", rig.R.Box.aou1!.Name);
    }

    [Fact]
    public void A_last_row_with_an_empty_sentence_hands_over_to_the_record_after_its_step_and_its_choice_waits_past_the_last_sentence()
    {
        var last = Row("Darsa", "");
        using var rig = new SimplifiedRig(groups: Group("G", "", Row("Darsa", "a"), last));
        // Runs when the empty row is reached and opens the first record of anotherDialouge, so the
        // empty sentence is not what the box ends up showing.
        last.Event.AddListener(() => rig.Trigger.Rettrigger(0));
        var closing = DialogueRig.Talk("", "penutup");
        // The record has one sentence, at index 0. Index 1 lies just past it, so the option
        // appears only once the player advances beyond "penutup".
        closing.events = new[] { new DialougeEffent { Index = 1, events = new[] { DialogueRig.Option("Cerita2_Pulang") } } };
        rig.Trigger.anotherDialouge = new[] { closing };
        rig.Trigger.dialogue = rig.Rows.Sentences[0].ToDialogue();
        rig.Trigger.TriggerDialogue();
        // One tap leaves "a", reaches the empty row and lands in the closing record.
        rig.R.TapThrough();
        Assert.Equal("penutup", rig.R.Box.sa);
        Assert.Same(closing, rig.R.Box.dll);
        Assert.Empty(rig.R.Box.button);
        rig.R.TapThrough();
        Assert.Equal("Cerita2_Pulang", Assert.Single(rig.R.Box.button).Identifier);
    }
}
