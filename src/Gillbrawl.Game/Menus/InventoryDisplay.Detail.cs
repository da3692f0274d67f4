/*
 * Fills the bag's detail panel for one entry and keeps a display model of the shown fish. ShowInfo
 * drives it: it resolves the entry's item, clears the previous rows and icons, writes the base
 * stats into the entry, then reads them back for the texts, so that order matters. It ends by
 * making the entry LateClick, which FollowLevelLines compares with _linesOf to decide whether the
 * level lines still belong to the selection. The _shown fields hold the values last written, so
 * those lines are rewritten only on a change. ReplaceModel and DropModel own SpwCup, so at most
 * one copy is tracked at a time.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

// The detail panel of the picked entry (texts, level lines, worn amulets) and the fish model shown.
public partial class InventoryDisplay
{
    // ---- the detail -----------------------------------------------------------------------

    /// <summary>Shows an entry in the detail and selects it.</summary>
    public void ShowInfo(TavoItemSaveData toDisplay)
    {
        ArgumentNullException.ThrowIfNull(toDisplay);
        var inv = Live();
        toDisplay.item ??= inv?.SearchItemByID(toDisplay.ID);
        var item = toDisplay.item;
        // Looked up again even when the entry already carries its item: only a fish found by its
        // ID gets LastFish, fresh base stats and amulet icons below.
        var registered = inv?.SearchItemByID(toDisplay.ID);
        // An empty ID or the text "null" means an entry without an item, so only a real but
        // unknown ID is reported. The method goes on either way, with item null.
        if (item == null && !string.IsNullOrEmpty(toDisplay.ID) && toDisplay.ID != "null")
            WarnOnce.Say(ref _warnedUnknown, "Bag '" + Object.Name + "': no registered item has the ID '" + toDisplay.ID + "'; it is shown with its own texts, no icon and no model.");

        if (DescriptionTexs != null) DescriptionTexs.Content = item == null ? toDisplay.Description : LocalizedDescription(item);
        if (ItemIcon != null)
        {
            // Without an item or icon this is null, and Apply then sets the colour's alpha to 0,
            // so the icon of the previous entry does not linger.
            ItemIcon.tex = item?.Icons;
            ItemIcon.col = item?.IconColorMultiplier ?? Engine.Backends.Color.White;
            ItemIcon.Apply();
        }
        // Set without the field's change event, so showing a name does not pass for an edit.
        NameTexs?.SetTextWithoutNotify(toDisplay.ShownName(World.GetSystem<StringTables>()));

        // The rows and amulet icons of the previous entry go first; those made further down would
        // otherwise pile up behind them.
        for (int i = 0; i < bonusInfo.Length; i++)
            if (bonusInfo[i].IsAlive()) Destroy(bonusInfo[i].Object);
        if (AzimatParentDisp != null)
            for (int i = AzimatParentDisp.ChildCount - 1; i >= 0; i--) Destroy(AzimatParentDisp.GetChild(i).Object);

        var fish = item as CupangCharacter;
        var stats = fish?.Character?.GetComponentInChildren<CharacterAttribution>(includeInactive: true);
        if (registered is CupangCharacter registeredFish)
        {
            LastFish = registeredFish;
            var baseStats = registeredFish.Character?.GetComponentInChildren<CharacterAttribution>(includeInactive: true);
            var movement = registeredFish.Character?.GetComponentInChildren<Movement>(includeInactive: true);
            if (baseStats != null)
            {
                // Base values go into the entry itself because the text makers below read them by
                // name from there. This must come before the Seto calls, or they would show older
                // values.
                toDisplay.SetOveride("Shield", baseStats.MaxShield);
                toDisplay.SetOveride("HP", baseStats.MaxHP);
            }
            if (movement != null) toDisplay.SetOveride("MoveSPD", movement.MovementSpeed);
            ShowWornAmulets(toDisplay);
        }

        // Health and shield grow by a tenth per level, so 100 at LV 5 reads 150; the movement
        // speed below is shown unscaled.
        if (HPName != null) HPName.Content = Seto("HP", toDisplay);
        if (AtkCDName != null) AtkCDName.Content = " " + MenuNumbers.Real(toDisplay.SearchVariableFloat("MoveSPD"));
        if (ShieldName != null) ShieldName.Content = Seto("Shield", toDisplay);
        float level = toDisplay.SearchVariableFloat("LV");

        if (fish != null)
        {
            float a = stats?.AtkDamage ?? 0f;
            // The same growth as Seto, but the damage comes from the fighter's component rather
            // than the entry: 20 at LV 3 gives 20 + 20 × 0.3 = 26. A fish without that component
            // shows 0.
            if (AtkName != null) AtkName.Content = MenuNumbers.Real(a + a * (level * 0.1f));
            ReplaceModel(fish);
            if (HPNameBNS != null) HPNameBNS.Content = OwnBonusText(toDisplay.SearchVariableFloat("HPBNS"));
            if (AtkNameBNS != null) AtkNameBNS.Content = OwnBonusText(toDisplay.SearchVariableFloat("AtkBNS"));
            if (ShieldBns != null) ShieldBns.Content = OwnBonusText(toDisplay.SearchVariableFloat("ShieldBNS"));
            SilverBullet(toDisplay, "AzimatHPBonus", HPNameBNS2);
            SilverBullet(toDisplay, "AzimatAtkBonus", AtkNameBNS2);
            SilverBullet(toDisplay, "AzimatShdBonus", ShieldBns2);
            RefreshLayoutOf(HPNameBNS);
            RefreshLayoutOf(AtkNameBNS);
            RefreshLayoutOf(ShieldBns);
            if (Rarity != null)
            {
                Rarity.Content = StatusEffectGlobalVarialbe.RarityName(fish._Rarity);
                // The name needs no live instance, but the colour is asked for only while gl
                // exists; otherwise the text keeps the colour it has.
                if (StatusEffectGlobalVarialbe.gl != null) Rarity.Color = StatusEffectGlobalVarialbe.RarityColor(fish._Rarity);
            }
        }
        else
        {
            DropModel();
            if (HPNameBNS != null) HPNameBNS.Content = "";
            if (AtkNameBNS != null) AtkNameBNS.Content = "";
        }

        // The list is reused between entries; bonusInfo gets its own array copy at the end, which
        // the next call uses to find the rows to destroy.
        _rows.Clear();
        if (AttsText != null && AttributeHolder != null && toDisplay.Modifer != null)
        {
            foreach (var value in toDisplay.Modifer)
            {
                // Experience has its own line beside the level's requirement, so it gets no
                // attribute row.
                if (value == null || value.Name == "Experience") continue;
                var row = Instantiate(AttsText, AttributeHolder);
                row.SetActive(true);
                var disp = row.GetComponent<BonusStatsDisp>();
                if (disp == null) continue;
                disp.Name = value.Name;
                disp.Scaling = value.Scaling;
                disp.Quantity = value.Quantity;
                disp.MidName = value.MidName;
                disp.Refresh();
                _rows.Add(disp);
            }
        }

        ShowLevelLines(toDisplay, fish != null);

        LateClick = toDisplay;
        TitikTiga?.SetActive(fish != null);
        bonusInfo = _rows.ToArray();

        // The scene is searched only once, even if nothing is found, so later taps do not repeat
        // the search.
        if (!_issSought)
        {
            _issSought = true;
            iss = World.FindFirst<InfokanSkill>();
        }
        // Comes after LateClick and LastFish are set, because the skill page picks its cards from
        // the selected or last shown fish.
        if (iss.IsAlive()) iss!.SlowUpdate();
    }

    // Level, experience against the level's requirement, and the fame cap when it holds the fish.
    private void ShowLevelLines(TavoItemSaveData entry, bool isFish)
    {
        float level = entry.SearchVariableFloat("LV");
        float experience = entry.SearchVariableFloat("Experience");
        float fame = Live()?.FameLevel ?? 0f;
        var strings = Strings();
        // At level 2 the requirement is 200 + 2 × 20 = 240, so 30 gained reads as 30/240.
        if (ExpCount != null) ExpCount.Content = MenuNumbers.Real(experience) + "/" + MenuNumbers.Real(ExperienceNeeded(level));
        if (LevelCount != null) LevelCount.Content = "Level " + MenuNumbers.Real(level);
        if (LevelCap != null) LevelCap.Content = isFish ? LevelCapText(level, fame, strings) : "";
        // Only a fish is followed from frame to frame; null makes FollowLevelLines return at once.
        _linesOf = isFish ? entry : null;
        (_shownLevel, _shownExperience, _shownFame) = (level, experience, fame);
        _shownLocale = strings?.SelectedLocaleIndex ?? -1;
    }

    /// <summary>
    /// The cap line of a fish at <paramref name="level"/> under fame level <paramref name="fame"/>:
    /// once the level has reached it, the words, the fame level and that more fame lifts it (the
    /// last left out where the tables have no such entry); else empty.
    /// </summary>
    public static string LevelCapText(float level, float fame, StringTables? strings)
    {
        // The cap holds from equality on: level 3 under fame 4 gives an empty line, level 4 under
        // fame 4 gives the words.
        if (level < fame) return "";
        string words = strings?.Lookup("GillbrawlMain", LevelCapKey) ?? LevelCapKey;
        string? hint = strings != null && strings.TryLookup("GillbrawlMain", LevelCapHintKey, out var h) ? h : null;
        return LevelCapLine(words, hint, fame);
    }

    /// <summary>The cap line from its words: "words fame. hint", or without the hint when it has none.</summary>
    public static string LevelCapLine(string words, string? hint, float fame)
    {
        string line = words + " " + MenuNumbers.Real(fame);
        return string.IsNullOrEmpty(hint) ? line : line + ". " + hint;
    }

    // Per frame, without allocating: the lines are rewritten only when the shown fish, the fame
    // level or the language changed.
    private void FollowLevelLines()
    {
        var entry = _linesOf;
        if (entry == null) return;
        // The selection moved on without ShowInfo, so following stops until an entry is shown
        // again.
        if (!ReferenceEquals(entry, LateClick))
        {
            _linesOf = null;
            return;
        }
        float fame = Live()?.FameLevel ?? 0f;
        // Reads the cached tables without searching for them; -1 matches what ShowLevelLines
        // stores when there are none, so their absence alone causes no rewrite.
        int locale = _strings?.SelectedLocaleIndex ?? -1;
        if (entry.SearchVariableFloat("LV") != _shownLevel || entry.SearchVariableFloat("Experience") != _shownExperience
            || fame != _shownFame || locale != _shownLocale)
            ShowLevelLines(entry, true);
    }

    /// <summary>
    /// A found system is kept; while there is none, each call asks again.
    /// </summary>
    private StringTables? Strings() => _strings ??= World.GetSystem<StringTables>();

    private void ShowWornAmulets(TavoItemSaveData fishEntry)
    {
        if (AzimatInvDispObj == null || AzimatParentDisp == null || fishEntry.AzimatSave == null) return;
        foreach (int slot in fishEntry.AzimatSave)
        {
            // The save holds register IDs, with -1 for a slot that has no amulet.
            if (slot == -1) continue;
            var amulet = AzimatLister.SearchAzimatByRegisterID(slot);
            if (amulet == null || string.IsNullOrEmpty(amulet.ID) || amulet.item == null) continue;
            var icon = Instantiate(AzimatInvDispObj, AzimatParentDisp);
            icon.SetActive(true);
            var image = icon.GetComponent<Image>();
            if (image != null)
            {
                image.Sprite = amulet.item.Icons;
                image.Color = amulet.item.IconColorMultiplier;
            }
        }
    }

    private void RefreshLayoutOf(Text? text)
    {
        // A bonus text that changed length needs its row laid out again; a text that is null or
        // outside a layout group is left alone.
        var group = text?.GetComponentInParent<LayoutGroup>();
        if (group != null) StartRoutine(UpdateLayoutGroup(group));
    }

    // The item's description in the language shown: its table under ID + "Desc", else the asset's own.
    private string LocalizedDescription(TavoItem item)
    {
        var strings = World.GetSystem<StringTables>();
        if (strings == null) return item.Description;
        string table = TavoItemSaveData.TableOf(item);
        string key = item.ID + "Desc";
        var found = strings.Lookup(table, key);
        // A failed lookup returns the missing-entry text, not null, so it is recognised by
        // comparing with that text.
        return found == StringTables.MissingEntryText(table, key) ? item.Description : found;
    }

    // ---- the display model ----------------------------------------------------------------

    private void ReplaceModel(CupangCharacter fish)
    {
        // Dropped before the checks, so a fish without a template leaves no model of the previous
        // one.
        DropModel();
        var template = fish.CharacterMedel ?? fish.Character;
        if (template == null || SpwCupTran == null) return;
        // Display-only: nothing of the copy fights or starts; the root keeps only its transform and animator.
        var copy = World.InstantiateDisplayOnly(template, SpwCupTran);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var components = copy.Components;
        // Runs backwards so that a removal cannot shift the components still to be visited.
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is not Engine.Animation.Animator and not RectTransform) Destroy(components[i]);
        // It swims on real time (the open bag stops game time), in place, and calls nothing.
        foreach (var animator in copy.GetComponentsInChildren<Engine.Animation.Animator>(includeInactive: true))
        {
            animator.FireEvents = false;
            animator.UnscaledTime = true;
            animator.ApplyRootMotion = false;
        }
        // Needed only when the copy came from CharacterMedel; a copy of the fighter itself already
        // has its colours.
        if (fish.CharacterMedel != null && fish.Character != null) WearColours(copy.Transform, fish.Character.Transform, copy.Transform);
        SpwCup = copy;
    }

    // A model from the fish's rig wears the fighter's colours part for part (the rig's own are a
    // default that several fish share); parts the fighter lacks keep the rig's.
    private static void WearColours(Transform part, Transform fighter, Transform root)
    {
        // Children come first, then the part itself; the root is only walked through and keeps its
        // own material.
        foreach (var child in part.Children) WearColours(child, fighter, root);
        if (part == root) return;
        var mine = part.Object.GetComponent<Engine.Rendering.SpriteRenderer>();
        if (mine == null) return;
        var theirs = fighter.Find(PathUnder(root, part))?.Object.GetComponent<Engine.Rendering.SpriteRenderer>();
        // Only these four values are carried over, in a new block; a missing part or material on
        // the fighter leaves the rig's in place.
        if (theirs?.Material is { } colours) mine.Material = new Engine.Rendering.MaterialBlock { Hue = colours.Hue, Saturation = colours.Saturation, Brightness = colours.Brightness, Contrast = colours.Contrast };
    }

    private static string PathUnder(Transform root, Transform part)
    {
        // Builds the path upwards and leaves out the root's name, since Find starts at the
        // fighter's own root: a Tail under Body gives "Body/Tail".
        string path = part.Object.Name;
        for (var t = part.Parent; t != null && t != root; t = t.Parent) path = t.Object.Name + "/" + path;
        return path;
    }

    private void DropModel()
    {
        // The model may already be gone with its parent, so it is destroyed only while alive, but
        // the reference is cleared regardless.
        if (SpwCup.IsAlive()) Destroy(SpwCup);
        SpwCup = null;
    }
}
