namespace RoriVevu.Engine.Scripting;

/// <summary>An ordered list of scripts that may be changed while it is being walked.</summary>
internal sealed class ScriptList
{
    private Script?[] _items = new Script?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    /// <summary>Slots in use, holes included; walk 0..Length and skip nulls.</summary>
    public int Length => _count;

    public Script? this[int i] => _items[i];

    public void Add(Script s)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = s;
    }

    public void Remove(Script s)
    {
        int i = Array.IndexOf(_items, s, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    /// <summary>Closes the holes left by removals; call when no walk is under way.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } s) _items[w++] = s;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
