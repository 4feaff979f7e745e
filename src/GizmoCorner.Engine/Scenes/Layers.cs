namespace GizmoCorner.Engine.Scenes;

/// <summary>Named physics and render layers (0..31), and the masks built from them.</summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[2] = "Ignore Raycast";
    }

    public const int AllMask = ~0;

    /// <summary>Index of a layer, registering the name on first use. Unknown names get the next free slot.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        for (int i = 8; i < Names.Length; i++)
            if (Names[i] == null) { Names[i] = name; return i; }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << NameToLayer(n);
        return mask;
    }
}
