namespace TidalCatch.Desktop.Tests;

/// <summary>Tests that build scene objects share the current scene, so they run one at a time.</summary>
public static class SceneTests
{
    public const string Collection = "scene";
}
