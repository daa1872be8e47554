namespace Quillaby.Engine;

/// <summary>What a game tells the engine about itself when its scene is made: its sorting layers, where its
/// camera starts and the screen it is designed for. The engine's own defaults name no game.</summary>
public sealed class SceneSetup
{
    /// <summary>Sorting layers, bottom to top.</summary>
    public IReadOnlyList<string> SortingLayers { get; init; } = ["Default"];
    /// <summary>The layer of a renderer that names none.</summary>
    public string DefaultLayer { get; init; } = "Default";
    /// <summary>The camera's half height in world units, and its width over its height, at start.</summary>
    public float CameraSize { get; init; } = 1f;
    public float CameraAspect { get; init; } = 1f;
    /// <summary>The screen in pixels the scene assumes until a host says otherwise.</summary>
    public int ScreenWidth { get; init; } = 640;
    public int ScreenHeight { get; init; } = 480;

    /// <summary>The name of the key-value store's file in a host's data folder.</summary>
    public string StoreFileName { get; init; } = "store.json";

    public static SceneSetup Plain { get; } = new();

    /// <summary>The layer's place from the bottom, or -1 for a name that is none of them.</summary>
    public int IndexOf(string? name) => name == null ? -1 : IndexIn(SortingLayers, name);

    public int DefaultIndex => Math.Max(0, IndexOf(DefaultLayer));

    private static int IndexIn(IReadOnlyList<string> list, string name)
    {
        for (int k = 0; k < list.Count; k++)
            if (string.Equals(list[k], name, StringComparison.Ordinal)) return k;
        return -1;
    }
}
