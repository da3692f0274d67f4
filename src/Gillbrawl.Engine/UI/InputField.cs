using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// A one-line text the player types into: a press focuses it (unless read-only), typed
/// characters go in at the caret, Backspace and Delete remove, Left, Right, Home and End move
/// the caret; Enter or a press elsewhere ends the edit, raising <see cref="onEndEdit"/> with
/// the text. Esc ends it too, after putting back the text the edit began with. Every change
/// raises <see cref="onValueChanged"/>. Shows the text through <see cref="TextComponent"/> and,
/// while empty, the <see cref="Placeholder"/>. The text follows <see cref="TextEntry"/>: no
/// control characters, and the caret, the keys and the limit work in whole text elements.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    public Text? TextComponent;
    public Graphic? Placeholder;
    public bool ReadOnly;

    /// <summary>Most characters (text elements) accepted; 0 for no limit.</summary>
    public int CharacterLimit;

    public Color CaretColor = new(0.15f, 0.1f, 0.08f, 1f);

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate = 0.85f;

    public EventList<string> onValueChanged = new();
    public EventList<string> onEndEdit = new();

    [Serialized] private string _text = "";

    private int _caret;
    private float _blink;
    private Key _repeatKey;
    private float _repeatTimer;
    private string _textAtFocus = "";

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Sets the text without raising the event.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>True while the player is editing.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>True when the last edit was ended by Esc (the text was put back).</summary>
    public bool WasCanceled { get; private set; }

    /// <summary>Where typed characters go, 0..length, always at the start of a text element.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(_caret, 0, _text.Length);
        set => _caret = TextEntry.ElementStart(_text, Math.Clamp(value, 0, _text.Length));
    }

    private void SetText(string? value, bool notify)
    {
        value = TextEntry.Clean(value, CharacterLimit);
        if (string.Equals(value, _text, StringComparison.Ordinal)) return;
        _text = value;
        CaretPosition = _caret;
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (TextComponent.IsAlive()) TextComponent.Content = _text;
        if (Placeholder.IsAlive()) Placeholder.StateAlpha = _text.Length == 0 ? 1f : 0f;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // A value set by content is held to the same rules as one typed.
        _text = TextEntry.Clean(_text, CharacterLimit);
        Show();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) DeactivateInputField();
    }

    /// <summary>Focuses the field for typing (selects it).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable || ReadOnly) return;
        var ui = World.GetSystem<UISystem>();
        if (ui != null && ui.Selected != Object) ui.SetSelected(Object);
        else Focus();
    }

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/>) and drops the focus.</summary>
    public void DeactivateInputField()
    {
        var ui = Object.World?.GetSystem<UISystem>();
        if (ui != null && ui.Selected == Object) ui.SetSelected(null);
        else EndEdit();
    }

    public void OnSelect() => Focus();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Already selected (say while read-only): a press focuses it now.
        Focus();
    }

    public void OnDeselect() => EndEdit();

    private void Focus()
    {
        if (IsFocused || !IsInteractable || ReadOnly) return;
        IsFocused = true;
        WasCanceled = false;
        _textAtFocus = _text;
        _caret = _text.Length;
        _blink = 0;
        _repeatKey = Key.None;
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (TextComponent.IsAlive()) TextComponent.CaretIndex = -1;
        onEndEdit.Invoke(_text);
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (!IsFocused)
        {
            if (TextComponent.IsAlive()) TextComponent.CaretIndex = -1;
            return;
        }
        if (ReadOnly || !Interactable)
        {
            DeactivateInputField();
            return;
        }
        var ui = World.GetSystem<UISystem>();
        if (ui == null) return;
        var input = ui.Input;
        float dt = Time.UnscaledDeltaTime;
        if (input.GetKeyDown(Key.Escape))
        {
            CancelEdit();
            return;
        }
        if (input.Typed.Count > 0) Insert(input.Typed);
        EditKey(input, Key.Backspace, dt);
        EditKey(input, Key.Delete, dt);
        EditKey(input, Key.Left, dt);
        EditKey(input, Key.Right, dt);
        if (input.GetKeyDown(Key.Home)) _caret = 0;
        if (input.GetKeyDown(Key.End)) _caret = _text.Length;
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        _blink += dt;
        if (TextComponent.IsAlive())
        {
            bool on = CaretBlinkRate <= 0 || (_blink * CaretBlinkRate * 2f) % 2f < 1f;
            TextComponent.CaretIndex = on ? CaretPosition : -1;
            TextComponent.CaretColor = CaretColor;
        }
    }

    // Puts back the text the edit began with (raising the change, so whatever follows the
    // field's changes holds that text again) and ends the edit.
    private void CancelEdit()
    {
        if (!string.Equals(_text, _textAtFocus, StringComparison.Ordinal))
        {
            _text = _textAtFocus;
            _caret = _text.Length;
            Changed();
        }
        WasCanceled = true;
        DeactivateInputField();
    }

    // This frame's typed characters go in at the caret one text element at a time, each a change
    // of its own; the first that does not fit the limit ends the insertion.
    private void Insert(IReadOnlyList<char> typed)
    {
        var chars = new char[typed.Count];
        for (int i = 0; i < chars.Length; i++) chars[i] = typed[i];
        var piece = TextEntry.WithoutControls(new string(chars));
        for (int from = 0; from < piece.Length;)
        {
            int end = TextEntry.NextElement(piece, from);
            int at = CaretPosition;
            var text = _text.Insert(at, piece.Substring(from, end - from));
            if (CharacterLimit > 0 && TextEntry.CountElements(text) > CharacterLimit) return;
            _text = text;
            _caret = TextEntry.ElementStart(_text, at + end - from);
            _blink = 0;
            Changed();
            from = end;
        }
    }

    /// <summary>A key acts when pressed and, held, repeats after a delay.</summary>
    private void EditKey(InputSystem input, Key key, float dt)
    {
        bool act = false;
        // Quick taps between two frames each act: twelve fast Backspaces delete twelve characters.
        int presses = input.GetKeyPressCount(key);
        if (presses > 0)
        {
            act = true;
            _repeatKey = key;
            _repeatTimer = RepeatDelay;
        }
        else if (_repeatKey == key && input.GetKey(key))
        {
            _repeatTimer -= dt;
            if (_repeatTimer <= 0)
            {
                act = true;
                _repeatTimer += RepeatInterval;
            }
        }
        else if (_repeatKey == key)
        {
            _repeatKey = Key.None;
        }
        if (!act) return;
        _blink = 0;
        for (int n = Math.Max(1, presses); n > 0; n--) ApplyEdit(key);
    }

    private void ApplyEdit(Key key)
    {
        int at = CaretPosition;
        switch (key)
        {
            case Key.Backspace when at > 0:
                int start = TextEntry.PreviousElement(_text, at);
                _text = _text.Remove(start, at - start);
                _caret = start;
                Changed();
                break;
            case Key.Delete when at < _text.Length:
                _text = _text.Remove(at, TextEntry.NextElement(_text, at) - at);
                Changed();
                break;
            case Key.Left:
                _caret = TextEntry.PreviousElement(_text, at);
                break;
            case Key.Right:
                _caret = TextEntry.NextElement(_text, at);
                break;
        }
    }

    private void Changed()
    {
        Show();
        onValueChanged.Invoke(_text);
    }
}
