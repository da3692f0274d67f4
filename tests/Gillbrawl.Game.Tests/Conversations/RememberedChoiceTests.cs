/*
 * Checks that one-time options the player has chosen are remembered in a file and read back by the
 * next dialogue box. The tests choose an option through a button or call Remember directly, then
 * restart the rig, or add another box to the same world, and look at ClickedButton, the stored
 * file and the error log. They also cover a missing file, a damaged one, and a list with empty or
 * repeated entries.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Dialogue;
using static Gillbrawl.Game.Tests.Conversations.DialogueRig;

namespace Gillbrawl.Game.Tests.Conversations;

public class RememberedChoiceTests
{
    private static Gillbrawl.Game.Dialogue.Dialogue Ask(DialogueRig rig, List<string> clicked)
    {
        var talk = Talk("", "pilih");
        // Index 1 is the position after the single sentence, so the options appear once it is
        // dismissed. Option leaves CanRemake false, which makes both of them one-time choices.
        talk.events = new[] { rig.Step(1, "ask", false, Option("Juara", onClick: () => clicked.Add("Juara")), Option("Pelindung")) };
        return talk;
    }

    [Fact]
    public void A_chosen_one_time_option_is_offered_alone_also_after_a_restart_and_choosing_it_again_writes_nothing()
    {
        using var rig = new DialogueRig();
        var clicked = new List<string>();
        rig.Box.StartDialogue(Ask(rig, clicked));
        rig.TapThrough();
        Assert.Equal(2, rig.Box.button.Count);
        rig.F.Host.Step(); // the buttons start and hear their clicks
        rig.Box.button[0].buton!.Press();
        Assert.Equal(new[] { "Juara" }, clicked);
        Assert.Equal(new[] { "Juara" }, rig.F.Read<List<string>>(DialogueManager.FileName));
        // The bytes are kept to show later that choosing the remembered option again leaves the
        // file as it was.
        var bytes = File.ReadAllBytes(rig.F.DataFolder + DialogueManager.FileName);

        rig.Restart();
        Assert.Equal(new[] { "Juara" }, rig.Box.ClickedButton);
        rig.Box.StartDialogue(Ask(rig, clicked));
        rig.TapThrough();
        Assert.Equal(new[] { "Juara" }, rig.Box.button.Select(b => b.Identifier));
        // OnClick is called directly because no frame has run since the buttons appeared, so a
        // press would not be heard yet.
        rig.Box.button[0].OnClick();
        Assert.Equal(new[] { "Juara", "Juara" }, clicked);
        Assert.Equal(bytes, File.ReadAllBytes(rig.F.DataFolder + DialogueManager.FileName));
    }

    [Fact]
    public void Without_a_file_the_list_starts_empty_and_says_so()
    {
        using var rig = new DialogueRig();
        Assert.Empty(rig.Box.ClickedButton);
        Assert.Contains(SaveStore.NoSaveDataText, rig.F.Log.Errors);
        Assert.False(rig.F.Exists(DialogueManager.FileName));
    }

    // Every scene's box reads the choices at its start; before the first choice there is no file,
    // and the log says so once a run (again after a choice was saved and the file went).
    [Fact]
    public void A_missing_choices_file_is_reported_once_a_run_however_many_boxes_start()
    {
        using var rig = new DialogueRig();
        int Said() => rig.F.Log.Errors.Count(e => e == SaveStore.NoSaveDataText);
        // Adds one more box to the running world and steps a frame, in which the box starts and
        // reads the choices.
        DialogueManager NextBox()
        {
            var box = rig.F.World.Create("Box again").AddComponent<DialogueManager>();
            rig.F.Host.Step();
            return box;
        }
        Assert.Equal(1, Said());
        for (int i = 0; i < 3; i++) Assert.Empty(NextBox().ClickedButton);
        Assert.Equal(1, Said());

        rig.Box.Remember("Juara");
        Assert.Equal(new[] { "Juara" }, NextBox().ClickedButton);
        File.Delete(rig.F.DataFolder + DialogueManager.FileName);
        // The backup goes too, so the store has no copy left to read the choices from.
        File.Delete(rig.F.DataFolder + DialogueManager.FileName + ".bak");
        Assert.Empty(NextBox().ClickedButton);
        Assert.Equal(2, Said());

        rig.Restart();
        // The log keeps its lines across the restart: one from the first box, one after the files
        // were deleted, and one from the new run.
        Assert.Equal(3, Said());
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_reported_and_the_next_choice_writes_a_good_one()
    {
        using var rig = new DialogueRig();
        // These six bytes do not read as a list of choices, so the restart meets a file that
        // exists but cannot be used.
        File.WriteAllBytes(rig.F.DataFolder + DialogueManager.FileName, new byte[] { 0, 1, 2, 3, 99, 42 });
        rig.Restart();
        Assert.Empty(rig.Box.ClickedButton);
        Assert.Contains(rig.F.Store.Incidents, i => i.Kind == SaveIncidentKind.SetAside && i.Name == DialogueManager.FileName);
        Assert.Single(Directory.GetFiles(rig.F.DataFolder, "GameFileS.Sorvane.damaged-*"));
        Assert.Contains(Gillbrawl.Game.Menus.SaveNotice.FileKeys, k => k.Name == DialogueManager.FileName); // the player hears which file

        rig.Box.Remember("Pelindung");
        Assert.Equal(new[] { "Pelindung" }, rig.F.Read<List<string>>(DialogueManager.FileName));
    }

    [Fact]
    public void Empty_entries_are_dropped_and_repeats_kept_once()
    {
        using var rig = new DialogueRig();
        // The list is saved straight through the store, so the cleaning has to happen on reading.
        // The first A and the first B stay in their order; the null, the empty text and the later
        // repeats go.
        rig.F.Store.Save(DialogueManager.FileName, new List<string> { "A", null!, "B", "A", "", "B" });
        rig.Restart();
        Assert.Equal(new[] { "A", "B" }, rig.Box.ClickedButton);
    }
}
