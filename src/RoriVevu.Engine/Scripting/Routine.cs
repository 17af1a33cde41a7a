namespace RoriVevu.Engine.Scripting;

/// <summary>A running routine of a script; keep it to stop the routine later.</summary>
public sealed class Routine
{
    internal Routine(Script owner, IEnumerator<Wait?> body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    /// <summary>The script that started it.</summary>
    public Script Owner { get; }

    /// <summary>The routine's name (its method's name), for stopping by name.</summary>
    public string Name { get; }

    internal IEnumerator<Wait?> Body { get; }

    /// <summary>False once the routine has finished or been stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal Wait? Current;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal bool WaitingEndOfFrame;
}
