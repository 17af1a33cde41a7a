using RoriVevu.Game.content;

namespace RoriVevu.Game.garage;

/// <summary>A broken car catalogue: names the file, the field and what is wrong with it.</summary>
public sealed class CarCatalogException : ContentFileException
{
    /// <summary>Creates the error for a file, a field path such as "cars[3].handling.mass", and a reason.</summary>
    public CarCatalogException(string file, string field, string reason) : base(file, field, reason) { }

    /// <summary>Creates the exception for an error the field reader found.</summary>
    public CarCatalogException(ContentError error) : base(error) { }
}
