using System.Numerics;
using HazardSprint.Platform.Rendering;

namespace HazardSprint.Desktop.Rendering;

/// <summary>
/// Sorts the mesh draws one camera sees into batches of equal mesh and colour (one instanced draw call each),
/// dropping layers outside the camera's culling mask and shapes outside its view. Opaque batches come first,
/// nearest first so that depth testing spares the shading of hidden pixels; translucent ones (alpha below 1)
/// after them, farthest first, so they blend over what is behind.
/// </summary>
internal sealed class InstanceBatcher
{
    private readonly Dictionary<(PrimitiveMesh Mesh, Color Color), int> _index = new(64);
    private readonly List<InstanceBatch> _pool = new(64);
    private readonly List<InstanceBatch> _ordered = new(64);
    private int _used;

    /// <summary>The batches of the last <see cref="Build"/>: opaque ones first.</summary>
    public IReadOnlyList<InstanceBatch> Batches => _ordered;

    /// <summary>Draws culled by the last build (outside the view volume).</summary>
    public int CulledCount { get; private set; }

    /// <summary>Builds the batches of <paramref name="draws"/> for a camera with a culling mask and a view-projection matrix.</summary>
    public void Build(List<MeshDraw> draws, int cullingMask, in Matrix4x4 viewProjection, Vector3 eye)
    {
        var frustum = new Frustum(viewProjection);
        _index.Clear();
        _ordered.Clear();
        _used = 0;
        CulledCount = 0;
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (!RenderLayers.Contains(cullingMask, draw.Layer) || draw.Color.A <= 0f) continue;
            var (centre, radius) = Frustum.BoundsOfUnitShape(draw.World);
            if (!frustum.IntersectsSphere(centre, radius))
            {
                CulledCount++;
                continue;
            }

            var key = (draw.Mesh, draw.Color);
            if (!_index.TryGetValue(key, out int slot))
            {
                slot = _used++;
                if (slot == _pool.Count) _pool.Add(new InstanceBatch());
                _pool[slot].Reset(draw.Mesh, draw.Color);
                _index.Add(key, slot);
            }

            _pool[slot].Add(draw.World, Vector3.DistanceSquared(centre, eye));
        }

        for (int i = 0; i < _used; i++)
        {
            _pool[i].SortNearFirst();
        }

        int opaque = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_pool[i].Color.A >= 1f) InsertOrdered(_pool[i], 0, opaque++, nearFirst: true);
        }

        for (int i = 0; i < _used; i++)
        {
            if (_pool[i].Color.A < 1f) InsertOrdered(_pool[i], opaque, _ordered.Count, nearFirst: false);
        }
    }

    /// <summary>Inserts a batch into _ordered[from..to) keeping that range sorted by nearest instance.</summary>
    private void InsertOrdered(InstanceBatch batch, int from, int to, bool nearFirst)
    {
        int at = to;
        while (at > from && (nearFirst ? _ordered[at - 1].Nearest > batch.Nearest : _ordered[at - 1].Nearest < batch.Nearest))
        {
            at--;
        }

        _ordered.Insert(at, batch);
    }
}
