namespace Quiver.Platform;

/// <summary>The 32 named layers and masks built from them.</summary>
public static class LayerMask
{
    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetNames();

    /// <summary>Restores the project's layer names.</summary>
    public static void ResetNames()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "Unit1";
        Names[9] = "Unit2";
        Names[10] = "Ground";
        Names[11] = "Obstacle";
        Names[12] = "Ragdoll";
        Names[13] = "Arrow";
        Names[14] = "Effect";
        Names[15] = "Glow";
    }

    /// <summary>Layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : Names[layer];

    /// <summary>A mask with a bit for every named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}
