namespace Tessera.Desktop.Tests;

/// <summary>Raylib has one global window: every test that opens it runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
