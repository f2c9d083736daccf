namespace Tessera.Backend.Service;

/// <summary>The type a known analytics parameter takes.</summary>
public enum EventParameterType
{
    /// <summary>A whole number from 0 up (levels, counts).</summary>
    Int,
    /// <summary>A finite number from 0 up (seconds); a whole number is taken as one.</summary>
    Float,
    /// <summary>true or false.</summary>
    Bool,
}
