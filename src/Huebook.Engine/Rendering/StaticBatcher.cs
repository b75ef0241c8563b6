using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

/// <summary>
/// Merges static renderers into shared vertex buffers, one group per (material, layer, sorting order), each
/// split into chunks of at most 65,535 vertices. Positions are baked in world space and colours baked as
/// vertex colour x (colour override or material colour), so a chunk is one draw call with a white tint.
/// A recolour rewrites only the renderer's own vertex range, at once: each chunk keeps its renderers' untinted
/// mesh colours beside the tinted ones, so a new colour override is written from data the chunk already holds
/// while the renderer is still in cache (a fill of thousands of regions would otherwise chase every renderer,
/// its slots and its mesh again at the next sync). A change of the mesh's own colours is read back from the
/// mesh at the next sync. A renderer that moves, changes mesh or leaves
/// has its triangles collapsed in place and (if still there) is appended again; chunks compact themselves
/// once more than half of their vertices are dead. A group whose last slot goes, or whose material is destroyed,
/// is dropped with its arrays and GPU buffers: every picture brings its own materials, so kept groups would pile up.
/// </summary>
internal sealed class StaticBatcher
{
    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public Transform Transform = null!;
        public SceneObject Object = null!;
        public Mesh? Mesh;
        public int TransformVersion, Layer;
        public bool RebuildQueued;
        public readonly List<Slot> Slots = new(1);
        public bool ColorQueued;
        public bool Dynamic; // too big for a batch: drawn one by one
        public int Index;
        // The renderer's override version the batched colours were written with: a change of it alone needs no mesh read.
        public int OverrideVersion;
        // The only slot of a renderer with one submesh (nearly all) and a copy of where it lies, kept in step with
        // it: a recolour then reads the entry alone, which was just in cache for the renderer's checks.
        public Slot? Single;
        public Placement Only;
        public bool Removed;
    }

    /// <summary>Where a slot's vertices lie and what a recolour needs to tint them.</summary>
    internal struct Placement
    {
        public Chunk Chunk;
        public Material Material;
        public int VertexStart, VertexCount;
        public float MinX, MinY, MaxX, MaxY;
        public Color32 Base;
        public bool UniformBase;

        public Placement(Slot s)
        {
            Chunk = s.Chunk;
            Material = s.Material;
            VertexStart = s.VertexStart;
            VertexCount = s.VertexCount;
            MinX = s.MinX;
            MinY = s.MinY;
            MaxX = s.MaxX;
            MaxY = s.MaxY;
            Base = s.Base;
            UniformBase = s.UniformBase;
        }
    }

    internal sealed class Slot
    {
        public Entry Entry = null!;
        public int Submesh;
        public Material Material = null!;
        public Chunk Chunk = null!;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public int[]? Globals;
        public bool Alive;
        public float MinX, MinY, MaxX, MaxY, Z;
        public int Sequence;
        public uint MortonKey;
        // Set when every vertex has the same mesh colour (the usual region): a recolour then reads no per-vertex copy.
        public bool UniformBase;
        public Color32 Base;
        // A large slot's triangles in spatial order, in blocks with their bounds (starts relative to IndexStart), so a
        // small area draws a few blocks of it rather than all.
        public Block[]? Blocks;
    }

    internal struct Block
    {
        public int Start, Count;
        public float MinX, MinY, MaxX, MaxY;
    }

    internal sealed class Group
    {
        public Material Material = null!;
        public int Layer, Order, Sequence, MaterialVersion;
        public readonly List<Chunk> Chunks = new(1);
        public bool Unordered;
        public int QuietSyncs;
        // Put in spatial order at least once, and slots appended since.
        public bool Ordered;
        public int AppendedSinceOrder;
        // Slots still drawn; at 0 the group is dropped at the next sync unless a slot arrives first.
        public int LiveSlots;
        public bool EmptyQueued;
    }

    internal sealed class Chunk
    {
        private static int nextId;
        public readonly int Id = Interlocked.Increment(ref nextId);
        public Group Group = null!;
        public VertexArrays Arrays = new(256, 384);
        // The untinted mesh colour of every vertex, parallel to Arrays.Colors.
        public Color32[] BaseColors = new Color32[256];
        public int RunCount;
        public readonly int[] RunStarts = new int[MaxRuns];
        public readonly int[] RunEnds = new int[MaxRuns];
        public readonly GpuChunk Gpu = new();
        public readonly List<Slot> Slots = new();
        public int DeadVertices;
        public bool FullUpload = true;
        public readonly RangeSet VertexRanges = new();
        public readonly RangeSet ColorRanges = new();
        public readonly RangeSet IndexRanges = new();
        public Bounds Bounds;
        public bool HasBounds;
        // How the layer cache of the camera being drawn treats this chunk (valid while LayerStamp matches its stamp).
        public int LayerStamp;
        public byte LayerClass;
    }

    /// <summary>A few dirty ranges; more than fit are merged into one span.</summary>
    internal sealed class RangeSet
    {
        private readonly int[] starts = new int[8];
        private readonly int[] ends = new int[8];
        public int Count;

        public void Add(int start, int count)
        {
            if (count <= 0) return;
            int end = start + count;
            for (int i = 0; i < Count; i++)
            {
                if (start <= ends[i] && end >= starts[i])
                {
                    starts[i] = System.Math.Min(starts[i], start);
                    ends[i] = System.Math.Max(ends[i], end);
                    return;
                }
            }
            if (Count == starts.Length)
            {
                int lo = start, hi = end;
                for (int i = 0; i < Count; i++)
                {
                    lo = System.Math.Min(lo, starts[i]);
                    hi = System.Math.Max(hi, ends[i]);
                }
                starts[0] = lo;
                ends[0] = hi;
                Count = 1;
                return;
            }
            starts[Count] = start;
            ends[Count] = end;
            Count++;
        }

        public int Start(int i) => starts[i];
        public int Length(int i) => ends[i] - starts[i];
        public void Clear() => Count = 0;
    }

    private readonly record struct GroupKey(Material Material, int Layer, int Order);

    private readonly Dictionary<GroupKey, Group> groups = new();
    internal readonly List<Group> groupList = new();
    internal readonly List<Entry> entries = new();
    private readonly List<Entry> colorQueue = new();
    private readonly List<Entry> rebuildQueue = new();
    private readonly List<Group> emptyGroups = new();
    private readonly List<int> globalsScratch = new();
    private int[] mapScratch = new int[256];
    private int groupSequence;
    private int slotSequence;
    private readonly List<Slot> reorderScratch = new();
    private static readonly Comparison<Slot> spatialOrder = CompareSpatial;

    /// <summary>Raised when a renderer becomes (true) or stops being (false) too big to batch.</summary>
    public Action<MeshRenderer, bool>? DynamicChanged;

    /// <summary>Told the world area of every slot drawn differently from now on, so cached images of it are redrawn.</summary>
    public LayerChanges? Changes;

    public int EntryCount => entries.Count;

    public int GroupCount => groupList.Count;

    public void Add(MeshRenderer r)
    {
        var e = new Entry { Renderer = r, Transform = r.Transform, Object = r.SceneObject, Index = entries.Count };
        entries.Add(e);
        r.batchEntry = e;
        Build(e);
    }

    public void Remove(MeshRenderer r)
    {
        var e = r.batchEntry;
        if (e is null) return;
        e.Removed = true;
        RemoveSlots(e);
        e.Mesh?.RemoveBatchUser(r);
        e.Mesh = null;
        if (e.Dynamic) DynamicChanged?.Invoke(r, false);
        int last = entries.Count - 1;
        var moved = entries[last];
        entries[e.Index] = moved;
        moved.Index = e.Index;
        entries.RemoveAt(last);
        r.batchEntry = null;
    }

    /// <summary>Queues a renderer to be re-batched at the next sync (its mesh or settings changed).</summary>
    public void MarkRebuild(MeshRenderer r)
    {
        var e = r.batchEntry;
        if (e is null || e.RebuildQueued) return;
        e.RebuildQueued = true;
        rebuildQueue.Add(e);
    }

    /// <summary>
    /// The renderer's colour override or its mesh's vertex colours changed. A new override is written into the
    /// batch at once; anything else (and a renderer waiting to be re-batched) is queued for the next sync.
    /// </summary>
    public void MarkColorDirty(MeshRenderer r)
    {
        var e = r.batchEntry;
        if (e is null || e.ColorQueued) return;
        if (!e.RebuildQueued && r.overrideVersion != e.OverrideVersion)
        {
            e.OverrideVersion = r.overrideVersion;
            WriteTint(e);
            return;
        }
        e.ColorQueued = true;
        colorQueue.Add(e);
    }

    /// <summary>Rewrites the entry's batched colours from the chunk's untinted copy with the renderer's current tint.</summary>
    private void WriteTint(Entry e)
    {
        if (e.Single is not null)
        {
            WriteTint(in e.Only, e.Renderer);
            return;
        }
        var slots = e.Slots;
        for (int k = 0; k < slots.Count; k++)
        {
            if (slots[k].Alive) WriteTint(new Placement(slots[k]), e.Renderer);
        }
    }

    private void WriteTint(in Placement s, MeshRenderer r)
    {
        Changes?.Add(s.MinX, s.MinY, s.MaxX, s.MaxY);
        var tint = r.TintFor(s.Material);
        var ch = s.Chunk;
        var colors = ch.Arrays.Colors.AsSpan(s.VertexStart, s.VertexCount);
        if (s.UniformBase) colors.Fill(Tinted(s.Base, tint));
        else
        {
            var bases = ch.BaseColors.AsSpan(s.VertexStart, s.VertexCount);
            for (int v = 0; v < colors.Length; v++) colors[v] = Tinted(bases[v], tint);
        }
        ch.ColorRanges.Add(s.VertexStart, s.VertexCount);
        RenderStats.ColorVerticesWritten += s.VertexCount;
    }

    /// <summary>Brings every batch up to date with its renderers and, with a GPU, uploads what changed.</summary>
    public void Sync(bool gpu)
    {
        FlushColors();
        Scan();
        UploadChunks(gpu);
    }

    /// <summary>
    /// Re-batches renderers whose transform or layer changed (read every frame: neither tells anyone) and those
    /// queued because their mesh, material list or sorting order changed (those tell the batcher).
    /// </summary>
    internal void Scan()
    {
        for (int i = 0; i < rebuildQueue.Count; i++)
        {
            var e = rebuildQueue[i];
            e.RebuildQueued = false;
            if (e.Renderer.batchEntry != e) continue;
            RemoveSlots(e);
            Build(e);
        }
        rebuildQueue.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Transform.Version != e.TransformVersion || e.Object.Layer != e.Layer)
            {
                RemoveSlots(e);
                Build(e);
            }
        }
        for (int g = 0; g < groupList.Count; g++)
        {
            var group = groupList[g];
            if (group.Material.IsDestroyed)
            {
                Abandon(group);
                continue;
            }
            if (group.Material.Version == group.MaterialVersion) continue;
            group.MaterialVersion = group.Material.Version;
            foreach (var ch in group.Chunks)
            {
                foreach (var slot in ch.Slots)
                {
                    if (slot.Alive) RewriteColors(slot);
                }
            }
        }
        DropEmptyGroups();
    }

    /// <summary>
    /// Takes every slot out of a group whose material is gone (its renderers draw nothing with it), so the group
    /// empties and is dropped; a renderer given a new material is re-batched through <see cref="MarkRebuild"/>.
    /// </summary>
    private void Abandon(Group group)
    {
        foreach (var ch in group.Chunks)
        {
            foreach (var s in ch.Slots)
            {
                if (!s.Alive) continue;
                var e = s.Entry;
                KillSlot(s);
                e.Slots.Remove(s);
                e.Single = e.Slots.Count == 1 ? e.Slots[0] : null;
                e.Only = e.Single is { } only ? new Placement(only) : default;
            }
        }
    }

    /// <summary>Forgets the groups left without slots: their arrays go to the collector, their buffers back to the GPU.</summary>
    private void DropEmptyGroups()
    {
        if (emptyGroups.Count == 0) return;
        bool any = false;
        foreach (var group in emptyGroups)
        {
            group.EmptyQueued = false;
            if (group.LiveSlots > 0) continue;
            foreach (var ch in group.Chunks)
            {
                ch.Gpu.Release();
                ch.Slots.Clear();
            }
            group.Chunks.Clear();
            groups.Remove(new GroupKey(group.Material, group.Layer, group.Order));
            group.LiveSlots = -1; // marks it for removal from the list below
            any = true;
        }
        emptyGroups.Clear();
        if (!any) return;
        int w = 0;
        for (int g = 0; g < groupList.Count; g++)
        {
            if (groupList[g].LiveSlots >= 0) groupList[w++] = groupList[g];
        }
        groupList.RemoveRange(w, groupList.Count - w);
    }

    /// <summary>Compacts chunks that are mostly dead and sends what changed to the GPU.</summary>
    internal void UploadChunks(bool gpu)
    {
        for (int g = 0; g < groupList.Count; g++)
        {
            var group = groupList[g];
            if (group.Unordered && group.QuietSyncs++ >= QuietSyncsBeforeReorder && WorthReordering(group)) Reorder(group);
            var chunks = group.Chunks;
            for (int c = 0; c < chunks.Count; c++)
            {
                var ch = chunks[c];
                if (ch.DeadVertices > 0 && (ch.DeadVertices == ch.Arrays.VertexCount || (ch.DeadVertices > 1024 && ch.DeadVertices * 2 > ch.Arrays.VertexCount))) Compact(ch);
                if (gpu && GpuContext.Active) Upload(ch);
                else if (!gpu) ClearRanges(ch);
            }
        }
    }

    /// <summary>Applies queued colour changes to the CPU arrays (the GPU copy follows in <see cref="Sync"/>).</summary>
    public void FlushColors()
    {
        for (int i = 0; i < colorQueue.Count; i++)
        {
            var e = colorQueue[i];
            e.ColorQueued = false;
            if (!e.Removed) RewriteColors(e);
        }
        colorQueue.Clear();
    }

    private void RewriteColors(Entry e)
    {
        e.OverrideVersion = e.Renderer.overrideVersion;
        var slots = e.Slots;
        for (int k = 0; k < slots.Count; k++)
        {
            if (slots[k].Alive) RewriteColors(slots[k]);
        }
    }

    private void RewriteColors(Slot s)
    {
        var e = s.Entry;
        var mesh = e.Mesh;
        if (mesh is null) return;
        Changes?.Add(s.MinX, s.MinY, s.MaxX, s.MaxY);
        var tint = e.Renderer.TintFor(s.Material);
        var colors = s.Chunk.Arrays.Colors;
        var bases = s.Chunk.BaseColors;
        var g = s.Globals;
        bool uniform = true;
        var first = s.VertexCount > 0 ? mesh.ColorAt(g is null ? 0 : g[0]) : default;
        for (int v = 0; v < s.VertexCount; v++)
        {
            var c = mesh.ColorAt(g is null ? v : g[v]);
            uniform &= SameColor(c, first);
            bases[s.VertexStart + v] = c;
            colors[s.VertexStart + v] = Tinted(c, tint);
        }
        s.UniformBase = uniform;
        s.Base = first;
        KeepPlacement(s);
        s.Chunk.ColorRanges.Add(s.VertexStart, s.VertexCount);
        RenderStats.ColorVerticesWritten += s.VertexCount;
    }

    private static bool SameColor(Color32 a, Color32 b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static Color32 Tinted(Color32 c, Color t) => new(
        (byte)(System.Math.Clamp(c.R * t.R, 0f, 255f) + 0.5f),
        (byte)(System.Math.Clamp(c.G * t.G, 0f, 255f) + 0.5f),
        (byte)(System.Math.Clamp(c.B * t.B, 0f, 255f) + 0.5f),
        (byte)(System.Math.Clamp(c.A * t.A, 0f, 255f) + 0.5f));

    private void Build(Entry e)
    {
        var r = e.Renderer;
        var mesh = r.Mesh;
        if (mesh != e.Mesh)
        {
            e.Mesh?.RemoveBatchUser(r);
            mesh?.AddBatchUser(r);
            e.Mesh = mesh;
        }
        e.TransformVersion = e.Transform.Version;
        e.Layer = e.Object.Layer;
        e.OverrideVersion = r.overrideVersion;
        bool tooBig = false;
        if (mesh is not null && r.MaterialCount > 0)
        {
            var world = r.Transform.LocalToWorldMatrix;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = r.MaterialFor(s)!;
                // A destroyed material draws nothing; batching it would only bring its group back.
                if (material.IsDestroyed) continue;
                var tris = mesh.GetTriangles(s);
                if (tris.Length == 0) continue;
                int[]? globals = UsedVertices(mesh, tris);
                int count = globals?.Length ?? mesh.VertexCount;
                if (count > VertexArrays.MaxVertices)
                {
                    // A picture's outline drawing passes the 16-bit index limit: it goes into batches in pieces
                    // instead of being drawn one by one, outside the cached layer, on every frame.
                    if (!AppendInPieces(e, s, material, mesh, tris, world))
                    {
                        tooBig = true;
                        break;
                    }
                    continue;
                }
                Append(e, s, material, mesh, tris, globals, count, world);
            }
        }
        if (tooBig) RemoveSlots(e);
        if (tooBig != e.Dynamic)
        {
            e.Dynamic = tooBig;
            DynamicChanged?.Invoke(r, tooBig);
        }
    }

    /// <summary>
    /// Appends a submesh too big for one batch as runs of whole triangles, each using at most the vertices of a batch;
    /// false (nothing appended) when the triangle list is not whole triangles.
    /// </summary>
    private bool AppendInPieces(Entry e, int submesh, Material material, Mesh mesh, int[] tris, Matrix4x4 world)
    {
        if (tris.Length % 3 != 0) return false;
        int n = mesh.VertexCount;
        if (mapScratch.Length < n) mapScratch = new int[System.Math.Max(n, mapScratch.Length * 2)];
        for (int start = 0; start < tris.Length;)
        {
            Array.Fill(mapScratch, -1, 0, n);
            globalsScratch.Clear();
            int end = start;
            while (end < tris.Length)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++)
                    if (mapScratch[tris[end + k]] < 0) fresh++;
                if (globalsScratch.Count + fresh > VertexArrays.MaxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int g = tris[end + k];
                    if (mapScratch[g] >= 0) continue;
                    mapScratch[g] = globalsScratch.Count;
                    globalsScratch.Add(g);
                }
                end += 3;
            }
            // Append reads the piece's vertex map from mapScratch.
            Append(e, submesh, material, mesh, tris[start..end], globalsScratch.ToArray(), globalsScratch.Count, world);
            start = end;
        }
        return true;
    }

    /// <summary>The vertices a submesh uses, in first-use order; null when it is simply all of them.</summary>
    private int[]? UsedVertices(Mesh mesh, int[] tris)
    {
        if (mesh.SubMeshCount == 1) return null;
        int n = mesh.VertexCount;
        if (mapScratch.Length < n) mapScratch = new int[System.Math.Max(n, mapScratch.Length * 2)];
        Array.Fill(mapScratch, -1, 0, n);
        globalsScratch.Clear();
        for (int i = 0; i < tris.Length; i++)
        {
            int g = tris[i];
            if (mapScratch[g] < 0)
            {
                mapScratch[g] = globalsScratch.Count;
                globalsScratch.Add(g);
            }
        }
        return globalsScratch.ToArray();
    }

    private void Append(Entry e, int submesh, Material material, Mesh mesh, int[] tris, int[]? globals, int count, Matrix4x4 world)
    {
        var key = new GroupKey(material, e.Layer, e.Renderer.SortingOrder);
        if (!groups.TryGetValue(key, out var group))
        {
            group = new Group { Material = material, MaterialVersion = material.Version, Layer = e.Layer, Order = e.Renderer.SortingOrder, Sequence = groupSequence++ };
            groups[key] = group;
            groupList.Add(group);
        }
        Chunk? chunk = group.Chunks.Count > 0 ? group.Chunks[^1] : null;
        if (chunk is null || chunk.Arrays.VertexCount + count > VertexArrays.MaxVertices)
        {
            chunk = new Chunk { Group = group };
            group.Chunks.Add(chunk);
        }
        var a = chunk.Arrays;
        int vStart = a.VertexCount, iStart = a.IndexCount;
        int needV = vStart + count, needI = iStart + tris.Length;
        if (needV > a.VertexCapacity || needI > a.IndexCapacity)
        {
            int vc = a.VertexCapacity, ic = a.IndexCapacity;
            while (vc < needV) vc *= 2;
            while (ic < needI) ic *= 2;
            a.Grow(System.Math.Min(vc, VertexArrays.MaxVertices), (ic + 2) / 3 * 3);
            if (chunk.BaseColors.Length < a.VertexCapacity) Array.Resize(ref chunk.BaseColors, a.VertexCapacity);
            chunk.FullUpload = true;
        }

        var tint = e.Renderer.TintFor(material);
        var verts = mesh.Vertices;
        var bases = chunk.BaseColors;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, z = 0;
        bool uniform = true;
        var first = count > 0 ? mesh.ColorAt(globals is null ? 0 : globals[0]) : default;
        for (int v = 0; v < count; v++)
        {
            int g = globals is null ? v : globals[v];
            var p = Vector3.Transform(verts[g], world);
            var c = mesh.ColorAt(g);
            uniform &= SameColor(c, first);
            bases[vStart + v] = c;
            a.SetVertex(vStart + v, p, mesh.UvAt(g), Tinted(c, tint));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
            z += p.Z;
            if (chunk.HasBounds) chunk.Bounds.Encapsulate(p);
            else
            {
                chunk.Bounds = new Bounds(p, Vector3.Zero);
                chunk.HasBounds = true;
            }
        }
        if (globals is null)
        {
            for (int i = 0; i < tris.Length; i++) a.Indices[iStart + i] = (ushort)(vStart + tris[i]);
        }
        else
        {
            for (int i = 0; i < tris.Length; i++) a.Indices[iStart + i] = (ushort)(vStart + mapScratch[tris[i]]);
        }
        a.VertexCount = needV;
        a.IndexCount = needI;
        var blocks = tris.Length >= BlockSlotTriangles * 3 ? SortIntoBlocks(a, iStart, tris.Length) : null;
        chunk.VertexRanges.Add(vStart, count);
        chunk.IndexRanges.Add(iStart, tris.Length);
        var slot = new Slot
        {
            Entry = e, Submesh = submesh, Material = material, Chunk = chunk,
            VertexStart = vStart, VertexCount = count, IndexStart = iStart, IndexCount = tris.Length, Globals = globals, Alive = true,
            MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, Z = count > 0 ? z / count : 0, Sequence = slotSequence++,
            UniformBase = uniform, Base = first, Blocks = blocks,
        };
        group.Unordered = true;
        group.QuietSyncs = 0;
        group.AppendedSinceOrder++;
        group.LiveSlots++;
        chunk.Slots.Add(slot);
        Changes?.Add(minX, minY, maxX, maxY);
        e.Slots.Add(slot);
        e.Single = e.Slots.Count == 1 ? slot : null;
        KeepPlacement(slot);
    }

    /// <summary>Copies a changed slot into its entry when it is the entry's only one.</summary>
    private static void KeepPlacement(Slot s)
    {
        if (s.Entry.Single == s) s.Entry.Only = new Placement(s);
    }

    /// <summary>Collapses the entry's triangles onto one vertex so they draw nothing, and forgets its slots.</summary>
    private void RemoveSlots(Entry e)
    {
        foreach (var s in e.Slots)
        {
            if (s.Alive) KillSlot(s);
        }
        e.Slots.Clear();
        e.Single = null;
        e.Only = default;
    }

    private void KillSlot(Slot s)
    {
        s.Alive = false;
        Changes?.Add(s.MinX, s.MinY, s.MaxX, s.MaxY);
        var idx = s.Chunk.Arrays.Indices;
        ushort v = (ushort)s.VertexStart;
        Array.Fill(idx, v, s.IndexStart, s.IndexCount);
        s.Chunk.IndexRanges.Add(s.IndexStart, s.IndexCount);
        s.Chunk.DeadVertices += s.VertexCount;
        var group = s.Chunk.Group;
        if (--group.LiveSlots == 0 && !group.EmptyQueued)
        {
            group.EmptyQueued = true;
            emptyGroups.Add(group);
        }
    }

    private static void Compact(Chunk ch)
    {
        var a = ch.Arrays;
        int v = 0, ix = 0, w = 0;
        ch.HasBounds = false;
        for (int i = 0; i < ch.Slots.Count; i++)
        {
            var s = ch.Slots[i];
            if (!s.Alive) continue;
            int shift = s.VertexStart - v;
            Array.Copy(a.Positions, s.VertexStart * 3, a.Positions, v * 3, s.VertexCount * 3);
            if (a.HasUvs) Array.Copy(a.Uvs, s.VertexStart * 2, a.Uvs, v * 2, s.VertexCount * 2);
            Array.Copy(a.Colors, s.VertexStart, a.Colors, v, s.VertexCount);
            Array.Copy(ch.BaseColors, s.VertexStart, ch.BaseColors, v, s.VertexCount);
            for (int k = 0; k < s.IndexCount; k++) a.Indices[ix + k] = (ushort)(a.Indices[s.IndexStart + k] - shift);
            s.VertexStart = v;
            s.IndexStart = ix;
            KeepPlacement(s);
            for (int k = 0; k < s.VertexCount; k++)
            {
                var p = a.Position(v + k);
                if (ch.HasBounds) ch.Bounds.Encapsulate(p);
                else
                {
                    ch.Bounds = new Bounds(p, Vector3.Zero);
                    ch.HasBounds = true;
                }
            }
            v += s.VertexCount;
            ix += s.IndexCount;
            ch.Slots[w++] = s;
        }
        ch.Slots.RemoveRange(w, ch.Slots.Count - w);
        a.VertexCount = v;
        a.IndexCount = ix;
        ch.DeadVertices = 0;
        ch.FullUpload = true;
    }

    private static void Upload(Chunk ch)
    {
        var a = ch.Arrays;
        if (ch.FullUpload || !ch.Gpu.Valid)
        {
            ch.Gpu.Upload(a);
            ch.FullUpload = false;
            ClearRanges(ch);
            return;
        }
        var vr = ch.VertexRanges;
        for (int i = 0; i < vr.Count; i++)
        {
            ch.Gpu.UpdatePositions(a, vr.Start(i), vr.Length(i));
            ch.Gpu.UpdateUvs(a, vr.Start(i), vr.Length(i));
            ch.Gpu.UpdateColors(a, vr.Start(i), vr.Length(i));
        }
        var cr = ch.ColorRanges;
        for (int i = 0; i < cr.Count; i++) ch.Gpu.UpdateColors(a, cr.Start(i), cr.Length(i));
        var ir = ch.IndexRanges;
        for (int i = 0; i < ir.Count; i++) ch.Gpu.UpdateIndices(a, ir.Start(i), ir.Length(i));
        ClearRanges(ch);
    }

    private static void ClearRanges(Chunk ch)
    {
        ch.VertexRanges.Clear();
        ch.ColorRanges.Clear();
        ch.IndexRanges.Clear();
        if (!GpuContext.Active) ch.FullUpload = true;
    }

    /// <summary>Frames without additions a group waits before it is put in spatial order.</summary>
    internal const int QuietSyncsBeforeReorder = 2;

    /// <summary>
    /// An ordered group is ordered again once more than this part of its slots came since: a few regions recoloured into
    /// it (a tap each) only add short runs to draw, while reordering copies the whole group.
    /// </summary>
    internal const int ReorderAfterShare = 8;

    private static bool WorthReordering(Group group) =>
        !group.Ordered || group.AppendedSinceOrder * ReorderAfterShare > group.LiveSlots;

    /// <summary>
    /// Repacks a group's live slots far-to-near, then along a Z-order curve of their centres, so each chunk and
    /// each run of slots within it covers a compact area: a zoomed-in camera then draws only short index ranges.
    /// Regions at the same depth and sorting order do not overlap in a picture, so their order is free.
    /// </summary>
    internal void Reorder(Group group)
    {
        group.Unordered = false;
        group.Ordered = true;
        group.AppendedSinceOrder = 0;
        // Cached images stay: the same triangles of slots that do not overlap give the same pixels in any order, and
        // redrawing them whole here stopped a frame for a full redraw again and again while taps filled a group.
        var all = reorderScratch;
        all.Clear();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var ch in group.Chunks)
        {
            foreach (var s in ch.Slots)
            {
                if (!s.Alive) continue;
                all.Add(s);
                minX = MathF.Min(minX, (s.MinX + s.MaxX) * 0.5f);
                minY = MathF.Min(minY, (s.MinY + s.MaxY) * 0.5f);
                maxX = MathF.Max(maxX, (s.MinX + s.MaxX) * 0.5f);
                maxY = MathF.Max(maxY, (s.MinY + s.MaxY) * 0.5f);
            }
        }
        if (all.Count < 2)
        {
            all.Clear();
            return;
        }
        float sx = maxX > minX ? 65535f / (maxX - minX) : 0f, sy = maxY > minY ? 65535f / (maxY - minY) : 0f;
        foreach (var s in all)
        {
            uint qx = (uint)(((s.MinX + s.MaxX) * 0.5f - minX) * sx), qy = (uint)(((s.MinY + s.MaxY) * 0.5f - minY) * sy);
            s.MortonKey = Spread(qx) | (Spread(qy) << 1);
        }
        all.Sort(spatialOrder);

        var old = new List<Chunk>(group.Chunks);
        // The arrays themselves: a chunk is reused for the new order and given new arrays as it is refilled.
        var sources = new Dictionary<Slot, (VertexArrays Arrays, Color32[] Bases)>(all.Count);
        foreach (var ch in old)
        {
            foreach (var s in ch.Slots) sources[s] = (ch.Arrays, ch.BaseColors);
            ch.Slots.Clear();
        }
        group.Chunks.Clear();
        int next = 0;
        while (next < all.Count)
        {
            int end = next, verts = 0, idx = 0;
            while (end < all.Count && verts + all[end].VertexCount <= VertexArrays.MaxVertices)
            {
                verts += all[end].VertexCount;
                idx += all[end].IndexCount;
                end++;
            }
            var chunk = group.Chunks.Count < old.Count ? old[group.Chunks.Count] : new Chunk { Group = group };
            var a = new VertexArrays(verts, (idx + 2) / 3 * 3);
            var bases = new Color32[verts];
            int v = 0, ix = 0;
            chunk.HasBounds = false;
            for (int k = next; k < end; k++)
            {
                var s = all[k];
                var (src, srcBases) = sources[s];
                Array.Copy(src.Positions, s.VertexStart * 3, a.Positions, v * 3, s.VertexCount * 3);
                if (src.HasUvs)
                {
                    a.KeepUvs();
                    Array.Copy(src.Uvs, s.VertexStart * 2, a.Uvs, v * 2, s.VertexCount * 2);
                }
                Array.Copy(src.Colors, s.VertexStart, a.Colors, v, s.VertexCount);
                Array.Copy(srcBases, s.VertexStart, bases, v, s.VertexCount);
                int shift = v - s.VertexStart;
                for (int i = 0; i < s.IndexCount; i++) a.Indices[ix + i] = (ushort)(src.Indices[s.IndexStart + i] + shift);
                s.Chunk = chunk;
                s.VertexStart = v;
                s.IndexStart = ix;
                KeepPlacement(s);
                chunk.Slots.Add(s);
                var lo = new Vector3(s.MinX, s.MinY, s.Z);
                var hi = new Vector3(s.MaxX, s.MaxY, s.Z);
                if (chunk.HasBounds) chunk.Bounds.Encapsulate(lo);
                else
                {
                    chunk.Bounds = new Bounds(lo, Vector3.Zero);
                    chunk.HasBounds = true;
                }
                chunk.Bounds.Encapsulate(hi);
                v += s.VertexCount;
                ix += s.IndexCount;
            }
            a.VertexCount = v;
            a.IndexCount = ix;
            chunk.Arrays = a;
            chunk.BaseColors = bases;
            chunk.DeadVertices = 0;
            chunk.FullUpload = true;
            group.Chunks.Add(chunk);
            next = end;
        }
        for (int i = group.Chunks.Count; i < old.Count; i++) old[i].Gpu.Release();
        all.Clear();
    }

    /// <summary>Slots of at least this many triangles are drawn in blocks (a picture's outlines, a region spanning it).</summary>
    internal const int BlockSlotTriangles = 2048;

    /// <summary>Triangles in one block of a large slot.</summary>
    internal const int BlockTriangles = 256;

    private uint[] triangleKeys = new uint[BlockSlotTriangles];
    private int[] triangleOrder = new int[BlockSlotTriangles];
    private ushort[] indexScratch = new ushort[BlockSlotTriangles * 3];

    /// <summary>
    /// Puts the triangles in <paramref name="count"/> indices from <paramref name="start"/> along a Z-order curve of
    /// their centres and cuts them into blocks. One mesh's triangles may be drawn in any order: a region's do not
    /// overlap, and outline triangles that overlap share their colour, which blends the same either way round.
    /// </summary>
    private Block[] SortIntoBlocks(VertexArrays a, int start, int count)
    {
        int n = count / 3;
        if (triangleKeys.Length < n)
        {
            triangleKeys = new uint[n];
            triangleOrder = new int[n];
        }
        if (indexScratch.Length < count) indexScratch = new ushort[count];
        var idx = a.Indices;
        var pos = a.Positions;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int t = 0; t < n; t++)
        {
            int i0 = idx[start + t * 3] * 3, i1 = idx[start + t * 3 + 1] * 3, i2 = idx[start + t * 3 + 2] * 3;
            float cx = pos[i0] + pos[i1] + pos[i2], cy = pos[i0 + 1] + pos[i1 + 1] + pos[i2 + 1];
            minX = MathF.Min(minX, cx);
            minY = MathF.Min(minY, cy);
            maxX = MathF.Max(maxX, cx);
            maxY = MathF.Max(maxY, cy);
        }
        float sx = maxX > minX ? 65535f / (maxX - minX) : 0f, sy = maxY > minY ? 65535f / (maxY - minY) : 0f;
        for (int t = 0; t < n; t++)
        {
            int i0 = idx[start + t * 3] * 3, i1 = idx[start + t * 3 + 1] * 3, i2 = idx[start + t * 3 + 2] * 3;
            float cx = pos[i0] + pos[i1] + pos[i2], cy = pos[i0 + 1] + pos[i1 + 1] + pos[i2 + 1];
            triangleKeys[t] = Spread((uint)((cx - minX) * sx)) | (Spread((uint)((cy - minY) * sy)) << 1);
            triangleOrder[t] = t;
        }
        Array.Sort(triangleKeys, triangleOrder, 0, n);
        Array.Copy(idx, start, indexScratch, 0, count);
        for (int t = 0; t < n; t++)
        {
            int from = triangleOrder[t] * 3;
            idx[start + t * 3] = indexScratch[from];
            idx[start + t * 3 + 1] = indexScratch[from + 1];
            idx[start + t * 3 + 2] = indexScratch[from + 2];
        }
        var blocks = new Block[(n + BlockTriangles - 1) / BlockTriangles];
        for (int b = 0; b < blocks.Length; b++)
        {
            int first = b * BlockTriangles, last = System.Math.Min(n, first + BlockTriangles);
            var block = new Block { Start = first * 3, Count = (last - first) * 3, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
            for (int i = start + first * 3; i < start + last * 3; i++)
            {
                int v = idx[i] * 3;
                block.MinX = MathF.Min(block.MinX, pos[v]);
                block.MinY = MathF.Min(block.MinY, pos[v + 1]);
                block.MaxX = MathF.Max(block.MaxX, pos[v]);
                block.MaxY = MathF.Max(block.MaxY, pos[v + 1]);
            }
            blocks[b] = block;
        }
        return blocks;
    }

    private static uint Spread(uint v)
    {
        v &= 0xFFFF;
        v = (v | (v << 8)) & 0x00FF00FF;
        v = (v | (v << 4)) & 0x0F0F0F0F;
        v = (v | (v << 2)) & 0x33333333;
        v = (v | (v << 1)) & 0x55555555;
        return v;
    }

    private static int CompareSpatial(Slot a, Slot b)
    {
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
        if (a.MortonKey != b.MortonKey) return a.MortonKey < b.MortonKey ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>
    /// The index ranges of a chunk worth drawing for a view: runs of slots that touch it, runs closer than
    /// <see cref="MergeGap"/> indices joined, at most <see cref="MaxRuns"/> runs (closest ones merged first).
    /// </summary>
    internal static int VisibleRuns(Chunk ch, in Bounds view, Span<int> starts, Span<int> ends, int maxRuns = MaxRuns)
    {
        maxRuns = System.Math.Clamp(maxRuns, 1, System.Math.Min(starts.Length, ends.Length));
        var lo = view.Min;
        var hi = view.Max;
        var b0 = ch.Bounds.Min;
        var b1 = ch.Bounds.Max;
        if (b0.X >= lo.X && b1.X <= hi.X && b0.Y >= lo.Y && b1.Y <= hi.Y)
        {
            starts[0] = 0;
            ends[0] = ch.Arrays.IndexCount;
            return 1;
        }
        int runs = 0;
        var slots = ch.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (!s.Alive || s.MaxX < lo.X || s.MinX > hi.X || s.MaxY < lo.Y || s.MinY > hi.Y) continue;
            if (s.Blocks is not { } blocks)
            {
                AddRun(s.IndexStart, s.IndexStart + s.IndexCount, starts, ends, ref runs, maxRuns);
                continue;
            }
            foreach (ref readonly var b in blocks.AsSpan())
            {
                if (b.MaxX < lo.X || b.MinX > hi.X || b.MaxY < lo.Y || b.MinY > hi.Y) continue;
                AddRun(s.IndexStart + b.Start, s.IndexStart + b.Start + b.Count, starts, ends, ref runs, maxRuns);
            }
        }
        return runs;
    }

    // Adds the index range a–b after the runs so far, joining it to the last when close, or the two closest runs to
    // make room when there are maxRuns already.
    private static void AddRun(int a, int b, Span<int> starts, Span<int> ends, ref int runs, int maxRuns)
    {
        if (runs > 0 && a - ends[runs - 1] <= MergeGap)
        {
            ends[runs - 1] = b;
            return;
        }
        if (runs == maxRuns)
        {
            int best = 0, gap = int.MaxValue;
            for (int k = 0; k + 1 < runs; k++)
            {
                int g = starts[k + 1] - ends[k];
                if (g < gap)
                {
                    gap = g;
                    best = k;
                }
            }
            if (a - ends[runs - 1] <= gap)
            {
                ends[runs - 1] = b;
                return;
            }
            ends[best] = ends[best + 1];
            for (int k = best + 1; k + 1 < runs; k++)
            {
                starts[k] = starts[k + 1];
                ends[k] = ends[k + 1];
            }
            runs--;
        }
        starts[runs] = a;
        ends[runs] = b;
        runs++;
    }

    /// <summary>Runs of slots closer than this many indices are drawn as one.</summary>
    internal const int MergeGap = 600;

    /// <summary>Most index ranges drawn from one chunk per camera.</summary>
    internal const int MaxRuns = 4;

    /// <summary>
    /// Most index ranges drawn from one chunk into a part of a cached image: it is drawn once, not every frame, and
    /// more calls cost less than drawing most of the chunk through a few long runs.
    /// </summary>
    internal const int ImageRuns = 32;

    /// <summary>Draw calls a camera spends on all static batches together when it can choose (one per chunk at least).</summary>
    internal const int CallBudget = 8;

    public void Clear()
    {
        foreach (var g in groupList)
        {
            foreach (var c in g.Chunks) c.Gpu.Release();
        }
        foreach (var e in entries)
        {
            e.Removed = true;
            e.Renderer.batchEntry = null;
            e.Mesh?.RemoveBatchUser(e.Renderer);
        }
        groups.Clear();
        emptyGroups.Clear();
        rebuildQueue.Clear();
        groupList.Clear();
        entries.Clear();
        colorQueue.Clear();
    }
}
