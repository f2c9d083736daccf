namespace Tessera.Backend.Service;

/// <summary>What an analytics parameter's value was written as.</summary>
public enum EventValueKind
{
    /// <summary>A number with no fraction or exponent that fits 32 bits ("12").</summary>
    Whole,
    /// <summary>Any other number ("81.5", "1e3").</summary>
    Number,
    /// <summary>true or false.</summary>
    Flag,
}
