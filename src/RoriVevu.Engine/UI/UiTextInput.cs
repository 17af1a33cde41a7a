namespace RoriVevu.Engine.UI;

/// <summary>A one-line text entry; focused by a click or Enter, typed into, confirmed with Enter.</summary>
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

    internal void Finish()
    {
        IsEditing = false;
        EndEdit?.Invoke(_text);
    }

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
