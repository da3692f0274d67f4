/*
 * Drives a DialogueBox through whole conversations and checks what is shown, which steps fire and
 * in what order. Each test builds a rig, starts a conversation from Talk or a trigger, and moves
 * on with taps or direct calls. Steps are matched to a zero-based position and fire before the
 * sentence there shows, while table keys count from one. The rig's Fired list gathers step names
 * over the whole test, so later assertions include what fired earlier.
 */
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class DialogueFlowTests
{
    [Fact]
    public void Sentences_are_looked_up_by_position_and_the_keys_start_again_at_one_in_every_conversation()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("T", "raw a", "raw b"));
        rig.TapThrough();
        Assert.Equal("T dua", rig.Box.NowSentence);
        rig.TapThrough();
        Assert.False(rig.Box.IsOpen);

        // The box has shown two sentences by now. A key that ran on would ask table U for entry 3;
        // "U satu" is its entry 1.
        rig.Box.StartDialogue(Talk("U", "raw c"));
        Assert.Equal("U satu", rig.Box.sa);
        Assert.Equal("Pak Darsa", rig.Name);
        Assert.Equal("Darsa", rig.Box.TalkerName);
    }

    [Fact]
    public void The_name_plate_follows_a_change_of_language_and_the_next_sentence_is_looked_up_in_it()
    {
        using var rig = new DialogueRig(writeTables: false);
        rig.F.WriteStrings("id", DialogueRig.Tables);
        // The English table leaves out entry 1 of T on purpose, so the sentence on show has
        // nothing to change to and stays "T satu", while the name plate and the second sentence do
        // change.
        rig.F.WriteStrings("en-US", new[] { ("Character Name Collection", "Darsa", "Old Darsa"), ("T", "2", "T two") });
        // The tables are written to disk first and the rig restarted after, so that the world
        // starts with them.
        rig.Restart();
        rig.Box.StartDialogue(Talk("T", "a", "b"));
        Assert.Equal("Pak Darsa", rig.Name);
        var strings = rig.F.World.GetSystem<Engine.Text.StringTables>()!;
        strings.SelectLocale(strings.IndexOfLocale("en-US"));
        Assert.Equal("Old Darsa", rig.Name);
        Assert.Equal("T satu", rig.Box.sa);
        rig.TapThrough();
        Assert.Equal("T two", rig.Box.sa);
    }

    [Fact]
    public void The_sentence_on_show_follows_a_change_of_language_whole_and_the_next_tap_goes_on()
    {
        using var rig = new DialogueRig(writeTables: false);
        rig.F.WriteStrings("id", DialogueRig.Tables);
        rig.F.WriteStrings("en-US", new[] { ("Character Name Collection", "Darsa", "Old Darsa"), ("T", "1", "T one"), ("T", "2", "T two") });
        rig.Restart();
        rig.Box.StartDialogue(Talk("T", "a", "b"));
        rig.F.Host.Step(2); // a letter or two typed
        var strings = rig.F.World.GetSystem<Engine.Text.StringTables>()!;
        strings.SelectLocale(strings.IndexOfLocale("en-US"));
        Assert.Equal("T one", rig.Box.sa);
        // The translated sentence appears whole at once, although the old one had only begun to be
        // typed.
        Assert.Equal("T one", rig.Box.dialogueText!.Content);
        rig.F.Host.Step(5); // nothing left to type over it
        Assert.Equal("T one", rig.Box.dialogueText!.Content);
        // One call is enough to go on, because the change of language left nothing to finish
        // typing.
        rig.Box.MenuDisplayNextSence();
        Assert.Equal("T two", rig.Box.sa);
        // Switching back looks up the position on show, entry 2, and not the first sentence again.
        strings.SelectLocale(strings.IndexOfLocale("id"));
        Assert.Equal("T dua", rig.Box.sa);
    }

    [Fact]
    public void Without_a_table_entry_the_sentence_and_the_name_stay_as_written()
    {
        using var rig = new DialogueRig();
        // Table U has entries for the first two positions only, so the third sentence falls back
        // to its raw text.
        var talk = Talk("U", "satu", "dua", "tiga kalimat");
        talk.name = "Laras";
        rig.Box.StartDialogue(talk);
        rig.TapThrough();
        rig.TapThrough();
        Assert.Equal("tiga kalimat", rig.Box.sa);
        Assert.Equal("Laras", rig.Name);
    }

    [Fact]
    public void A_step_fires_before_its_sentence_shows_and_a_step_after_the_last_sentence_leaves_its_options_after_the_end()
    {
        using var rig = new DialogueRig();
        var talk = Talk("", "satu", "dua");
        var seen = new List<string>();
        var before = new DialougeEffent { Index = 1 };
        // Records the text on show at the moment of firing, which is how the test tells "before"
        // from "after".
        before.enven.AddListener(() => seen.Add(rig.Shown));
        // Position 2 lies past the last of two sentences (0 and 1), so this step fires when the
        // conversation ends. Its two options must outlive the closing box.
        talk.events = new[] { before, rig.Step(2, "final", false, Option("A"), Option("B")) };
        rig.Box.StartDialogue(talk);
        rig.TapThrough();
        Assert.Equal(new[] { "satu" }, seen); // fired while the first was still up
        Assert.Equal("dua", rig.Box.NowSentence);

        rig.TapThrough();
        Assert.Equal(new[] { "final" }, rig.Fired);
        Assert.False(rig.Box.IsOpen);
        Assert.Equal(2, rig.Box.button.Count);
        rig.F.Host.Step();
        Assert.Equal(2, rig.Box.ButtonParent!.ChildCount);
    }

    [Fact]
    public void Opening_an_open_box_changes_only_the_record_and_its_table()
    {
        using var rig = new DialogueRig();
        rig.Box.StartDialogue(Talk("T", "a", "b", "c"));
        var other = Talk("U", "x");
        other.name = "Laras";
        rig.Box.StartDialogue(other);
        Assert.Same(other, rig.Box.dll);
        Assert.Equal("U", rig.Box.LocalizationTableName);
        Assert.Equal("Pak Darsa", rig.Name);
        // Three sentences less the one on show: the first conversation's queue is kept, and the
        // sentence of the second is not added.
        Assert.Equal(2, rig.Box.sentences.Count);
        rig.TapThrough();
        Assert.Equal("U dua", rig.Box.sa); // the running queue, looked up in the new table
    }

    [Fact]
    public void F_and_taps_do_nothing_on_a_closed_box()
    {
        using var rig = new DialogueRig();
        var empty = Talk("");
        // With no sentences the conversation starts and ends in one call, so a step at position 0
        // that is also marked for completion fires twice.
        empty.events = new[] { rig.Step(0, "start", onComplete: true) };
        rig.Box.StartDialogue(empty);
        Assert.Equal(new[] { "start", "start" }, rig.Fired); // position 0, then the end list
        Assert.False(rig.Box.IsOpen);
        // The flag stays set after the box has closed, so it cannot be used to ask whether a
        // conversation is open; IsOpen tells that.
        Assert.True(rig.Box.DialougeStarted);

        // Neither the key nor the taps may run the end list again, so the count stays at the two
        // firings above.
        rig.ReleaseF();
        rig.Tap();
        rig.Tap();
        Assert.Equal(2, rig.Fired.Count);
    }

    [Fact]
    public void A_final_choice_switching_conversation_fires_each_end_list_once_and_shows_the_alternate_from_its_first_sentence()
    {
        using var rig = new DialogueRig();
        var main = Talk("", "satu");
        var alternate = Talk("U", "alt satu", "alt dua");
        var trigger = rig.Trigger("Cerita", main, alternate);
        // The steps are set after the trigger is made because the option's handler calls it.
        // "grant" is due at position 0 and again at the end, "choice" after the only sentence.
        main.events = new[]
        {
            rig.Step(0, "grant", onComplete: true),
            rig.Step(1, "choice", false, Option("Ya", onClick: () => trigger.Rettrigger(0))),
        };
        trigger.TriggerDialogue();
        rig.TapThrough();
        Assert.Equal(new[] { "grant", "choice", "grant" }, rig.Fired);
        Assert.False(rig.Box.IsOpen);

        rig.Box.button[0].OnClick();
        // The click opens the alternate without ending the first conversation a second time, so no
        // third "grant" appears.
        Assert.Equal(new[] { "grant", "choice", "grant" }, rig.Fired);
        Assert.True(rig.Box.IsOpen);
        Assert.Equal("U satu", rig.Box.sa);
    }

    [Fact]
    public void A_step_that_switches_conversation_waits_until_the_sentence_call_returns()
    {
        using var rig = new DialogueRig();
        var main = Talk("", "satu", "dua");
        var alternate = Talk("U", "alt satu", "alt dua");
        var trigger = rig.Trigger("Cerita", main, alternate);
        var jump = new DialougeEffent { Index = 1 };
        // The switch is asked for from inside the call that is moving to main's second sentence.
        jump.enven.AddListener(() => trigger.Rettrigger(0));
        main.events = new[] { jump };
        alternate.events = new[] { rig.Step(0, "alt start"), rig.Step(1, "alt second") };
        trigger.TriggerDialogue();
        rig.TapThrough();

        Assert.Equal("U satu", rig.Box.sa);
        // The rest of the interrupted call must not touch the new conversation. If it did, "alt
        // second" would have fired or a sentence would be missing; instead one is shown and one
        // still waits.
        Assert.Equal(new[] { "alt start" }, rig.Fired);
        Assert.Equal(1, rig.Box.o);
        Assert.Single(rig.Box.sentences);
    }

    [Fact]
    public void A_step_that_advances_advances_once()
    {
        using var rig = new DialogueRig();
        var talk = Talk("", "satu", "dua", "tiga");
        var skip = rig.Step(0, "skip");
        // Asks for the next sentence while the first is still being brought up. The box must end
        // on "dua" with two sentences taken, not run on to "tiga".
        skip.enven.AddListener(rig.Box.DisplayNextSentence);
        talk.events = new[] { skip, rig.Step(1, "second") };
        rig.Box.StartDialogue(talk);

        Assert.Equal(new[] { "skip", "second" }, rig.Fired);
        Assert.Equal("dua", rig.Box.sa);
        Assert.Equal(2, rig.Box.o);
    }

    [Fact]
    public void A_chosen_one_time_option_is_offered_alone_until_a_full_end()
    {
        using var rig = new DialogueRig();
        // Stands for a choice made earlier. Since B cannot be remade, it is offered without A and
        // C.
        rig.Box.ClickedButton.Add("B");
        var talk = Talk("", "satu");
        talk.events = new[] { rig.Step(0, "ask", false, Option("A"), Option("B"), Option("C")), rig.Step(0, "after") };
        rig.Box.StartDialogue(talk);
        Assert.Equal(new[] { "B" }, Ids(rig));
        Assert.Equal(new[] { "ask" }, rig.Fired); // the steps after it wait too
        Assert.True(talk.events[0].Triggered);
        rig.Box.EndDialogue(false);
        // Ending with false keeps the step marked as triggered. On the next start "ask" is
        // therefore passed over and only "after" is added to the list, with no options shown.
        Assert.True(talk.events[0].Triggered);

        rig.Box.StartDialogue(talk);
        Assert.Equal(new[] { "ask", "after" }, rig.Fired);
        Assert.Empty(rig.Box.button);
        rig.Box.EndDialogue();
        // A full end clears the mark, so the step can fire again in a later conversation.
        Assert.False(talk.events[0].Triggered);
    }

    [Fact]
    public void A_remakeable_option_chosen_before_comes_back_with_its_siblings()
    {
        using var rig = new DialogueRig();
        rig.Box.ClickedButton.Add("B");
        var talk = Talk("", "satu");
        // The same earlier choice as in the test above, but canRemake brings back the full set in
        // its written order.
        talk.events = new[] { rig.Step(0, "ask", false, Option("A"), Option("B", canRemake: true), Option("Juara")) };
        rig.Box.StartDialogue(talk);
        Assert.Equal(new[] { "A", "B", "Juara" }, Ids(rig));
        Assert.Equal("Jadi juara", rig.Box.button[2].identiver!.Content);
        Assert.Equal("A label", rig.Box.button[0].identiver!.Content);
    }

    private static string[] Ids(DialogueRig rig) => rig.Box.button.Select(b => b.Identifier).ToArray();
}
