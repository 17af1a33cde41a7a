namespace RoriVevu.Game.garage;

/// <summary>A broken car catalogue: names the file, the field and what is wrong with it.</summary>
public sealed class CarCatalogException : Exception
{
    /// <summary>Creates the error for a file, a field path such as "cars[3].handling.mass", and a reason.</summary>
    public CarCatalogException(string file, string field, string reason)
        : base($"{file}: {field}: {reason}")
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    /// <summary>The catalogue file.</summary>
    public string File { get; }

    /// <summary>The field at fault.</summary>
    public string Field { get; }

    /// <summary>What is wrong.</summary>
    public string Reason { get; }
}
