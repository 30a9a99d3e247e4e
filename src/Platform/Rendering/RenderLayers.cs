namespace HazardSprint.Platform.Rendering;

/// <summary>Render layers 0..31 and the bit masks that select them.</summary>
public static class RenderLayers
{
    /// <summary>The layer of the car previews in the shop, drawn only by the preview camera.</summary>
    public const int ShopPreview = 5;

    /// <summary>True when bit <paramref name="layer"/> of <paramref name="mask"/> is set (layers outside 0..31 are never in a mask).</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;

    /// <summary>A mask holding just <paramref name="layer"/>.</summary>
    public static int MaskOf(int layer) => (uint)layer < 32u ? 1 << layer : 0;
}
