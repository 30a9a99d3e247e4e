using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>Picks the capsules (the racers) nearest the camera to cast soft round shadows on the surfaces below them.</summary>
internal static class BlobShadows
{
    /// <summary>Beyond this distance from the camera no shadow is drawn.</summary>
    public const float MaxDistance = 60f;

    /// <summary>
    /// Fills <paramref name="blobs"/> (xyz: the capsule's centre, w: the shadow radius) with the nearest visible capsules,
    /// nearest first; returns how many. <paramref name="distances"/> is scratch of the same length.
    /// </summary>
    public static int Gather(List<MeshDraw> draws, int cullingMask, Vector3 eye, Vector4[] blobs, float[] distances)
    {
        int count = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (draw.Mesh != PrimitiveMesh.Capsule || !RenderLayers.Contains(cullingMask, draw.Layer)) continue;
            var centre = draw.World.Translation;
            float distance = Vector3.Distance(centre, eye);
            if (distance > MaxDistance) continue;
            // A unit capsule is 0.5 across: its shadow is a little wider than its footprint.
            float width = MathF.Max(new Vector3(draw.World.M11, draw.World.M12, draw.World.M13).Length(), new Vector3(draw.World.M31, draw.World.M32, draw.World.M33).Length());
            var blob = new Vector4(centre, width * 0.5f * 1.4f);

            int slot = count < blobs.Length ? count++ : blobs.Length;
            if (slot == blobs.Length)
            {
                if (distance >= distances[blobs.Length - 1]) continue;
                slot = blobs.Length - 1;
            }

            // Insertion keeps the list ordered by distance.
            while (slot > 0 && distances[slot - 1] > distance)
            {
                blobs[slot] = blobs[slot - 1];
                distances[slot] = distances[slot - 1];
                slot--;
            }

            blobs[slot] = blob;
            distances[slot] = distance;
        }

        return count;
    }
}
