/*
 * Places rectangles in an atlas by keeping a binary tree of regions. PackBlocks takes the blocks
 * tallest first, asks Find for a free leaf, calls Grow until one exists, and lets Place split that
 * leaf into two new free ones. Pack wraps this for textures, using each list index as the block id
 * so that the positions line up with the input.
 */
using System.Numerics;
using Huebook.Engine.Rendering;

namespace Huebook.Geometry;

/// <summary>Packs textures into one atlas by recursive splitting of free space, growing the atlas as needed.</summary>
public static class TexturePacker
{
    public readonly struct Block
    {
        public Block(int id, int x, int y)
        {
            ID = id;
            X = x;
            Y = y;
        }

        public int ID { get; }
        /// <summary>Width in pixels.</summary>
        public int X { get; }
        /// <summary>Height in pixels.</summary>
        public int Y { get; }
    }

    public readonly record struct Int2(int x, int y);

    public sealed class PackerNode
    {
        /// <summary>
        /// Stays -1 until Place stores a block id here.
        /// </summary>
        public int ID = -1;
        public Int2 Start;
        public Int2 Size;
        /// <summary>
        /// Once set, both children exist and Find searches them instead of this node.
        /// </summary>
        public bool used;
        public PackerNode? right;
        public PackerNode? up;
    }

    /// <summary>Packs the textures into a new atlas; returns each texture's lower-left corner, in input order.</summary>
    public static Vector2[] Pack(IReadOnlyList<Texture2D> textures, out Texture2D atlas)
    {
        var blocks = new Block[textures.Count];
        for (int i = 0; i < textures.Count; i++) blocks[i] = new Block(i, textures[i].Width, textures[i].Height);
        var positions = PackBlocks(blocks, out var size);
        atlas = new Texture2D(size.x, size.y, TextureFormat.RGBA32, false);
        atlas.Clear(false);
        for (int i = 0; i < textures.Count; i++) atlas.Stick(textures[i], positions[i], false);
        atlas.Apply();
        return positions;
    }

    /// <summary>Places the blocks; returns their positions ordered by block id, and the atlas size.</summary>
    public static Vector2[] PackBlocks(IReadOnlyList<Block> blocks, out Int2 atlasSize)
    {
        // Tallest first, so the strip beside a placed block is high enough for any later block.
        var order = blocks.OrderByDescending(b => b.Y).ThenByDescending(b => b.X).ToList();
        long area = 0;
        // Widened to long before multiplying, so large blocks don't overflow int. The total is
        // only a starting estimate; gaps may still force growth.
        foreach (var b in blocks) area += (long)b.X * b.Y;
        var rootSize = NumericUtilities.CeilToPOTRect(area);
        var root = new PackerNode { Start = new Int2(0, 0), Size = new Int2((int)rootSize.X, (int)rootSize.Y) };
        var placed = new Dictionary<int, Int2>();
        foreach (var block in order)
        {
            PackerNode? node;
            while ((node = Find(root, block)) is null) Grow(root);
            Place(node, block);
            placed[block.ID] = node.Start;
        }
        atlasSize = root.Size;
        // Sorting by id undoes the height order. A repeated id would overwrite its earlier entry
        // and shorten the array.
        return placed.OrderBy(p => p.Key).Select(p => new Vector2(p.Value.x, p.Value.y)).ToArray();
    }

    private static PackerNode? Find(PackerNode? node, Block b)
    {
        while (node is not null)
        {
            if (!node.used) return b.X <= node.Size.x && b.Y <= node.Size.y ? node : null;
            // The strip to the right is tried before the space above, which fills low rows first.
            var inRight = Find(node.right, b);
            if (inRight is not null) return inRight;
            node = node.up;
        }
        return null;
    }

    private static void Place(PackerNode n, Block b)
    {
        n.ID = b.ID;
        n.used = true;
        // A 20x30 block in a 64x64 node at (0,0) leaves 64x34 at (0,30) above and 44x30 at (20,0)
        // beside it.
        n.up = new PackerNode { Start = new Int2(n.Start.x, n.Start.y + b.Y), Size = new Int2(n.Size.x, n.Size.y - b.Y) };
        n.right = new PackerNode { Start = new Int2(n.Start.x + b.X, n.Start.y), Size = new Int2(n.Size.x - b.X, b.Y) };
    }

    private static void Grow(PackerNode root)
    {
        // Doubles the shorter side, or the width when equal: 64x64 becomes 128x64, then 128x128.
        // Placed blocks keep their positions.
        int w = root.Size.x, h = root.Size.y;
        if (h < w)
        {
            // Only the root's chain of up nodes touches the top edge; strips to the right are
            // capped by their block's height.
            for (var n = root; n is not null; n = n.up) n.Size = new Int2(n.Size.x, n.Size.y + h);
        }
        else
        {
            Widen(root, w);
        }
    }

    private static void Widen(PackerNode? node, int by)
    {
        // Both children end at their parent's right edge, so the whole tree reaches the atlas edge
        // and each node gains the same width.
        var stack = new Stack<PackerNode>();
        if (node is not null) stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            n.Size = new Int2(n.Size.x + by, n.Size.y);
            if (n.right is not null) stack.Push(n.right);
            if (n.up is not null) stack.Push(n.up);
        }
    }
}
