using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// The dialogue box of a scene: shows one conversation sentence by sentence with a typing
/// effect, the speaker's name and two portraits; fires the conversation's steps and offers its
/// options; remembers, game-wide, every option identifier chosen ("/GameFileS.Sorvane"); and
/// holds the open conversation's rewards for the launcher's reward panels. Users find it by a
/// scene search. F and taps act only on an open box; operations asked for by a step while the
/// box fires steps wait until the call that fired them returns, so a step can switch to an
/// alternate or advance without skipping a sentence.
/// </summary>
public partial class DialogueManager : Component
{
    public const string FileName = "/GameFileS.Sorvane";
    public const string NameTable = "Character Name Collection";
    public const string ButtonTable = "DialogueButton";
    public const string OpenParameter = "IsOpen";

    // The choices file is made by the first chosen option; until then the box of every scene that
    // starts would report it missing again. It is said once a run, and again only after a save.
    private static bool _saidNoChoices;

    static DialogueManager() => EngineStatics.Register(static () => _saidNoChoices = false);

    public Text? nameText;
    public Text? dialogueText;

    /// <summary>The current sentence as last looked up.</summary>
    public string sa = "";

    public Transform? ButtonParent;

    /// <summary>The option button template; carries a <see cref="DialougeButton"/>.</summary>
    public SceneObject? ButtonGameObject;

    public Image? Avatar1;
    public Image? Avatar;
    public Animator? animator;

    /// <summary>A conversation was started and its sentences have not run out.</summary>
    public bool DialougeStarted;

    public Queue<string> sentences = new();
    public DialougeEffent[] enven = Array.Empty<DialougeEffent>();

    /// <summary>The rewards of the open conversation.</summary>
    public List<Loot> Reward = new();

    public List<DialougeButton> button = new();

    /// <summary>Position of the next sentence to show; 0 while closed.</summary>
    public int o;

    /// <summary>Every option identifier chosen so far, in order, each once.</summary>
    public List<string> ClickedButton = new();

    public DialogueTrigger? LastTalker;
    public string TalkerName = "";
    public SceneObject? aou;
    public SceneObject? aou1;
    public string LocalizationTableName = "";

    /// <summary>Set by triggers; when not empty it replaces <see cref="LocalizationTableName"/> at every sentence.</summary>
    public string LocalizationTableNamesub = "";

    public Image? StaticBackground;
    public Image? BlackLayer;

    /// <summary>The open or last conversation; never null.</summary>
    public Dialogue dll = new();

    public float DelayPerLetter = 0.05f;
    public char[] CharArray = Array.Empty<char>();
    public string NowSentence = "";
    public float Dels;
    public int Reach;

    private bool _open;
    private bool _loaded;
    private StringTables? _strings;
    private InputSystem? _input;

    // Steps being fired (nesting depth) and what they asked for meanwhile.
    private int _firing;
    private bool _draining;
    private readonly Queue<Action> _deferred = new();
    private readonly Action _next;
    private readonly Action _end;
    private readonly Action _endKeep;

    // The shown prefixes of the sentence being typed, made once per sentence.
    private string[] _prefixes = Array.Empty<string>();

    public DialogueManager()
    {
        _next = DisplayNextSentenceNow;
        _end = () => EndNow(true);
        _endKeep = () => EndNow(false);
    }

    /// <summary>The box is open (the animator's "IsOpen").</summary>
    public bool IsOpen => _open;

    /// <summary>
    /// The box is on screen: open, or closed on a choice whose buttons are still up. A final
    /// choice comes after the last sentence has been dismissed, so the question and the speakers
    /// stay in view until an option is taken.
    /// </summary>
    public bool IsShown => _open || OptionsOnShow();

    private bool OptionsOnShow()
    {
        for (int i = 0; i < button.Count; i++)
            if (button[i].IsAlive() && !button[i].IsDestroying()) return true;
        return false;
    }

    /// <summary>Steps are firing now: operations that change the conversation wait until they are done.</summary>
    public bool FiringSteps => _firing > 0;

    protected override void OnStart()
    {
        // The queue is made with the box: a conversation started before this start keeps its sentences.
        EnsureChoices();
        _strings = World.GetSystem<StringTables>();
        _input = World.GetSystem<InputSystem>();
        if (_strings != null) _strings.SelectedLocaleChanged += OnLocaleChanged;
    }

    protected override void OnDestroyed()
    {
        if (_strings != null) _strings.SelectedLocaleChanged -= OnLocaleChanged;
    }

    // The name plate and the sentence on show follow a change of language at once: the sentence is
    // looked up again under its key and shown whole (typing it anew would replay what was read).
    // A sentence without a table, or without an entry in either language, stays as it is.
    private void OnLocaleChanged(Engine.Text.LocaleInfo _)
    {
        if (!_open) return;
        if (nameText != null) nameText.Content = Lookup(NameTable, TalkerName, TalkerName);
        if (o <= 0 || string.IsNullOrEmpty(LocalizationTableName) || _strings == null) return;
        if (!_strings.TryLookup(LocalizationTableName, SentenceKey(o - 1), out var shown) || shown.Length == 0) return;
        sa = shown;
        CharArray = Array.Empty<char>();
        _prefixes = Array.Empty<string>();
        Reach = 0;
        NowSentence = "";
        if (dialogueText != null) dialogueText.Content = shown;
    }

    private void EnsureChoices()
    {
        if (_loaded) return;
        _loaded = true;
        ClickedButton = LoadPerkataan(World);
    }

    // ---- opening and going on -----------------------------------------------------------

    /// <summary>Opens the box on <paramref name="dialogue"/>; on an open box only the record and its table change.</summary>
    public void StartDialogue(Dialogue dialogue)
    {
        ArgumentNullException.ThrowIfNull(dialogue);
        EnsureChoices();
        dll = dialogue;
        LocalizationTableName = dialogue.LocalizationTableName ?? "";
        if (!_open)
        {
            SetOpen(true);
            Reward = dialogue.Reward ?? new List<Loot>();
            ShowName(dialogue.name ?? "");
            DestroyFac();
            DestroyFac1();
            if (dialogue.KarakterTerlibat != null && Avatar != null) aou = dialogue.KarakterTerlibat.MakeThis(Avatar.Transform);
            if (dialogue.KarakterTerlibat1 != null && Avatar1 != null) aou1 = dialogue.KarakterTerlibat1.MakeThis(Avatar1.Transform);
            sentences.Clear();
            enven = dialogue.events ?? Array.Empty<DialougeEffent>();
            foreach (var s in dialogue.sentences ?? Array.Empty<string>()) sentences.Enqueue(s ?? "");
            DisplayNextSentence();
        }
        DialougeStarted = true;
    }

    /// <summary>Fires the steps of the next position, then shows the next sentence or ends the conversation.</summary>
    [Bindable]
    public void DisplayNextSentence()
    {
        if (Defer(_next)) return;
        DisplayNextSentenceNow();
        Drain();
    }

    private void DisplayNextSentenceNow()
    {
        DestroyAllButton();
        MakeAllButton();
        if (sentences.Count == 0)
        {
            DialougeStarted = false;
            EndNow(true);
            // A final choice asks the sentence just dismissed: it stands whole beside its options,
            // also when F went on before it was typed out.
            if (OptionsOnShow() && Reach < CharArray.Length) ShowWhole();
            return;
        }
        string sentence = sentences.Dequeue();
        if (!string.IsNullOrEmpty(LocalizationTableNamesub)) LocalizationTableName = LocalizationTableNamesub;
        if (!string.IsNullOrEmpty(LocalizationTableName))
        {
            sa = Lookup(LocalizationTableName, SentenceKey(o), sentence);
            sentence = sa;
        }
        else sa = sentence;
        StopAllRoutines();
        BeginTyping(sentence);
        o++;
    }

    private void BeginTyping(string sentence)
    {
        if (dialogueText != null) dialogueText.Content = "";
        NowSentence = sentence;
        Reach = 0;
        CharArray = sentence.ToCharArray();
        var prefixes = new string[CharArray.Length + 1];
        prefixes[0] = "";
        for (int i = 1; i < prefixes.Length; i++) prefixes[i] = sentence.Substring(0, i);
        _prefixes = prefixes;
    }

    /// <summary>The tap: completes the typing, or goes on; nothing while options are on show or the box is closed.</summary>
    [Bindable]
    public void MenuDisplayNextSence()
    {
        if (!_open || button.Count > 0) return;
        if (Reach >= CharArray.Length)
        {
            DisplayNextSentence();
            return;
        }
        CharArray = Array.Empty<char>();
        _prefixes = Array.Empty<string>();
        Reach = 0;
        if (dialogueText != null) dialogueText.Content = NowSentence;
        NowSentence = "";
    }

    private void ShowWhole()
    {
        CharArray = Array.Empty<char>();
        _prefixes = Array.Empty<string>();
        Reach = 0;
        if (dialogueText != null) dialogueText.Content = NowSentence;
        NowSentence = "";
    }

    protected override void OnFrame() => FrameStep(Time.DeltaTime);

    /// <summary>One frame of the box: at most one letter typed, and a release of F goes on.</summary>
    public void FrameStep(float deltaTime)
    {
        LocalizationTableName = dll.LocalizationTableName ?? "";
        Dels -= deltaTime;
        var letters = CharArray;
        if (Dels <= 0f && letters.Length > 0 && Reach < letters.Length)
        {
            Reach++;
            if (dialogueText != null && Reach < _prefixes.Length) dialogueText.Content = _prefixes[Reach];
            Dels = DelayPerLetter;
        }
        if (_open && DialougeStarted && _input != null && _input.GetKeyUp(Engine.Input.Key.F)) DisplayNextSentence();
    }

    // ---- ending ---------------------------------------------------------------------------

    /// <summary>Full end: the steps' end lists fire and their marks clear; the box closes.</summary>
    [Bindable]
    public void EndDialogue() => EndDialogue(true);

    /// <summary>End; with <paramref name="waw"/> false the steps are left untouched.</summary>
    [Bindable]
    public void EndDialogue(bool waw)
    {
        if (Defer(waw ? _end : _endKeep)) return;
        EndNow(waw);
        Drain();
    }

    private void EndNow(bool waw)
    {
        // A closed box has already fired its end lists: a second end must not grant or load twice.
        if (waw && _open)
        {
            var steps = enven;
            foreach (var step in steps)
            {
                if (step == null) continue;
                if (step.OnComplete) Fire(step.enven);
                step.Triggered = false;
            }
        }
        o = 0;
        LocalizationTableName = "";
        SetOpen(false);
    }

    // ---- options and steps ----------------------------------------------------------------

    /// <summary>Removes the option buttons, then fires the steps of the next position.</summary>
    [Bindable]
    public void TriggerEvent()
    {
        DestroyAllButton();
        MakeAllButton();
        Drain();
    }

    public void DestroyAllButton()
    {
        button = new List<DialougeButton>();
        ButtonParent?.Clear();
    }

    /// <summary>Fires the steps at position <see cref="o"/> and makes their option buttons.</summary>
    public void MakeAllButton()
    {
        foreach (var step in enven)
        {
            if (step == null || step.Triggered || step.Index != o) continue;
            Fire(step.enven);
            foreach (var option in step.events ?? Array.Empty<ButtonKerem>())
            {
                if (option == null) continue;
                bool chosenOnce = false;
                foreach (var id in ClickedButton)
                {
                    if (id == option.Indetifier && !option.CanRemake)
                    {
                        DestroyAllButton();
                        step.Triggered = true;
                        chosenOnce = true;
                    }
                }
                MakeButton(option);
                if (chosenOnce) return;
            }
        }
    }

    private void MakeButton(ButtonKerem option)
    {
        if (ButtonGameObject == null || ButtonParent == null)
        {
            Log.Error("DialogueManager '" + Name + "': no option button template or parent, so the option '" + option.Indetifier + "' is not offered.");
            return;
        }
        var made = Instantiate(ButtonGameObject, ButtonParent);
        var b = made.GetComponent<DialougeButton>() ?? made.GetComponentInChildren<DialougeButton>(includeInactive: true);
        if (b == null)
        {
            Log.Error("DialogueManager '" + Name + "': the option button template has no DialougeButton.");
            return;
        }
        if (b.identiver != null)
        {
            b.identiver.Content = option.Name ?? "";
            b.identiver.Content = Lookup(ButtonTable, option.Indetifier ?? "", b.identiver.Content);
        }
        b.Identifier = option.Indetifier ?? "";
        button.Add(b);
        b.Events = option.eventOnClick;
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="operation"/> now, or, while steps are firing, after the call that
    /// fired them returns. Triggers route their switches through it.
    /// </summary>
    public void RunOrDefer(Action operation)
    {
        if (Defer(operation)) return;
        operation();
        Drain();
    }

    private bool Defer(Action operation)
    {
        if (_firing == 0) return false;
        _deferred.Enqueue(operation);
        return true;
    }

    private void Drain()
    {
        if (_firing > 0 || _draining) return;
        _draining = true;
        try
        {
            while (_deferred.Count > 0) _deferred.Dequeue()();
        }
        finally { _draining = false; }
    }

    private void Fire(EventList list)
    {
        if (list == null) return;
        _firing++;
        try { list.Invoke(); }
        finally { _firing--; }
    }

    private void SetOpen(bool open)
    {
        _open = open;
        if (animator != null && animator.HasParameter(OpenParameter)) animator.SetBool(OpenParameter, open);
    }

    /// <summary>The table's entry for <paramref name="key"/>, or <paramref name="keep"/> when there is none.</summary>
    internal string Lookup(string table, string key, string keep)
    {
        var strings = _strings ??= World.GetSystem<StringTables>();
        if (strings == null || string.IsNullOrEmpty(table)) return keep;
        var text = strings.Lookup(table, key);
        return text == StringTables.MissingEntryText(table, key) ? keep : text;
    }

    private static readonly string[] Keys = MakeKeys(64);

    private static string[] MakeKeys(int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>The table key of the sentence at 0-based <paramref name="position"/>: "1", "2", ...</summary>
    public static string SentenceKey(int position) =>
        position >= 0 && position < Keys.Length ? Keys[position] : (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
