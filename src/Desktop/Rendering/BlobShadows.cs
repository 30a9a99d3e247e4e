using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Soft round shadows under the capsules (the racers) nearest the camera: each lies on the highest upright box,
/// cylinder or plane top just below its caster, as a dark disc that grows and fades with the drop. Drawing the discs
/// costs only their own pixels, where a shadow test in the lit shader would cost every pixel of the ground.
/// </summary>
internal static class BlobShadows
{
    /// <summary>Beyond this distance from the camera no shadow is drawn.</summary>
    public const float MaxDistance = 60f;

    /// <summary>Farthest a surface may lie below a caster's centre and still catch its shadow.</summary>
    public const float MaxDrop = 3f;

    /// <summary>Nearest a surface may lie below a caster's centre (closer is the caster's own body).</summary>
    public const float MinDrop = 0.02f;

    /// <summary>
    /// For each of the first <paramref name="blobCount"/> blobs, the disc it casts: xyz the centre on the surface
    /// below, w the radius; <paramref name="strengths"/> gets 1 for a caster resting on the surface, fading to 0 at
    /// <see cref="MaxDrop"/>. Blobs with no surface below cast nothing. Returns the number of discs.
    /// </summary>
    public static int Place(List<MeshDraw> draws, int cullingMask, Vector4[] blobs, int blobCount, Vector4[] discs, float[] strengths)
    {
        int count = 0;
        for (int b = 0; b < blobCount; b++)
        {
            var caster = new Vector3(blobs[b].X, blobs[b].Y, blobs[b].Z);
            float top = float.NegativeInfinity;
            for (int i = 0; i < draws.Count; i++)
            {
                var draw = draws[i];
                if (!RenderLayers.Contains(cullingMask, draw.Layer)) continue;
                if (TopBelow(draw, caster, out float y) && y > top) top = y;
            }

            if (float.IsNegativeInfinity(top)) continue;
            float drop = caster.Y - top;
            discs[count] = new Vector4(caster.X, top, caster.Z, blobs[b].W * (1f + drop * 0.15f));
            strengths[count] = 1f - drop / MaxDrop;
            count++;
        }

        return count;
    }

    /// <summary>The height of the mesh's top face under <paramref name="caster"/>, when it is an upright receiver within the drop range.</summary>
    private static bool TopBelow(in MeshDraw draw, Vector3 caster, out float y)
    {
        y = 0f;
        bool round = draw.Mesh == PrimitiveMesh.Cylinder;
        if (draw.Mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Plane) && !round) return false;
        var w = draw.World;
        var up = new Vector3(w.M21, w.M22, w.M23);
        // Only level tops: a tilted one would put the disc in the air or under the surface.
        if (up.Y <= 0f || up.Y * up.Y < 0.98f * up.LengthSquared()) return false;
        var centre = w.Translation + (draw.Mesh == PrimitiveMesh.Plane ? Vector3.Zero : up * 0.5f);
        float drop = caster.Y - centre.Y;
        if (drop < MinDrop || drop > MaxDrop) return false;
        var d = caster - centre;
        var ax = new Vector3(w.M11, w.M12, w.M13);
        var az = new Vector3(w.M31, w.M32, w.M33);
        float ax2 = ax.LengthSquared(), az2 = az.LengthSquared();
        if (ax2 < 1e-12f || az2 < 1e-12f) return false;
        float lx = Vector3.Dot(d, ax) / ax2, lz = Vector3.Dot(d, az) / az2;
        bool inside = round ? lx * lx + lz * lz <= 0.25f : MathF.Abs(lx) <= 0.5f && MathF.Abs(lz) <= 0.5f;
        y = centre.Y;
        return inside;
    }

    /// <summary>
    /// Fills <paramref name="blobs"/> (xyz: the caster's centre, w: the shadow radius) with the nearest visible shadow casters,
    /// nearest first; returns how many. <paramref name="distances"/> is scratch of the same length.
    /// </summary>
    public static int Gather(List<MeshDraw> draws, int cullingMask, Vector3 eye, Vector4[] blobs, float[] distances)
    {
        int count = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (!draw.CastsShadow || !RenderLayers.Contains(cullingMask, draw.Layer)) continue;
            var centre = draw.World.Translation;
            float distance = Vector3.Distance(centre, eye);
            if (distance > MaxDistance) continue;
            // The shadow is a little wider than the caster's footprint (a unit capsule is 0.5 across).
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
