namespace RoriVevu.Engine.UI;

/// <summary>
/// A one-line text entry; focused by a click or Enter, typed into, confirmed with Enter. A gamepad, which has no keys
/// to type with, spells the text a letter at a time: up and down turn the last letter, right adds one, left or X
/// takes one away.
/// </summary>
public sealed class UiTextInput : Selectable
{
    private string _text = "";

    /// <summary>The entered text.</summary>
    public string Text
    {
        get => _text;
        set => _text = Limit(value ?? "");
    }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Most characters allowed.</summary>
    public int CharacterLimit { get; set; } = 16;

    /// <summary>Text size in reference units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>Typing goes here.</summary>
    public bool IsEditing { get; internal set; }

    /// <summary>The letters a gamepad turns through, in order.</summary>
    public const string PadLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 -_.";

    /// <summary>Being edited while a gamepad is connected: the painter shows how to spell with it.</summary>
    public bool ShowsPadHint { get; internal set; }

    /// <summary>Called when editing ends, with the text.</summary>
    public event Action<string>? EndEdit;

    internal override void Activate()
    {
        if (!Interactable) return;
        if (IsEditing) Finish();
        else IsEditing = true;
    }

    internal void Type(string typed, bool backspace)
    {
        if (backspace && _text.Length > 0) _text = _text[..^1];
        foreach (char c in typed)
            if (!char.IsControl(c)) _text = Limit(_text + c);
    }

    /// <summary>Turns the last letter on through the pad letters (back for a negative step); an empty text starts one.</summary>
    internal void PadTurn(int step)
    {
        int n = PadLetters.Length;
        if (_text.Length == 0)
        {
            _text = Limit(PadLetters[step >= 0 ? 0 : n - 1].ToString());
            return;
        }
        int i = PadLetters.IndexOf(_text[^1], StringComparison.Ordinal);
        // A letter typed on a keyboard that the pad does not have turns from the start of the list.
        int next = i < 0 ? (step >= 0 ? 0 : n - 1) : ((i + step) % n + n) % n;
        _text = _text[..^1] + PadLetters[next];
    }

    /// <summary>Adds a letter to turn: a capital to start the text, a small one after.</summary>
    internal void PadAdd() => _text = Limit(_text + (_text.Length == 0 ? 'A' : 'a'));

    internal void Finish()
    {
        IsEditing = false;
        ShowsPadHint = false;
        EndEdit?.Invoke(_text);
    }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
