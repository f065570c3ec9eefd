using nkast.Aether.Physics2D.Collision;

namespace MeadowHop.Platform;

/// <summary>
/// Where the broad phase looks for the proxies a moved one may pair with, each box an exact copy of the library
/// tree's fat box: the boxes of fixed bodies in a grid (built again only when one of them goes or moves), the others
/// in a list sorted by their left edge, and the few very wide or unbounded boxes in lists looked through whole. A
/// lookup reads a few cells and a short stretch of the list wherever it is in the level, where the tree is walked
/// from its root through the whole terrain.
/// </summary>
internal sealed class PairIndex
{
    private const byte None = 0, Fixed = 1, Moving = 2;
    // A moving box wider than this sits in the wide list.
    private const float NarrowWidth = 8f;
    // A fixed box over more grid cells than this sits in the wide list.
    private const int MaxCells = 256;
    /// <summary>
    /// The most moving boxes one moving box pairs with, and the most new ones a lookup looks at. Bodies piled on
    /// one spot would otherwise each pair with every other, and every step's work grow with the square of the pile;
    /// nothing in play comes near either number.
    /// </summary>
    public const int MaxPartners = 16, MaxLooks = 128;

    private struct Item
    {
        public int Id;
        // The proxy's generation when the item was made: an item of a proxy gone or moved since is passed over.
        public int Generation;
        public AABB Box;
    }

    private AABB[] boxes = new AABB[256];
    private byte[] kind = new byte[256];
    private int[] generation = new int[256];
    // A narrow moving box's place in the sorted list, else -1.
    private int[] slot = new int[256];
    // The moving boxes each moving box is paired with (partnerCount[id] of them), kept while their boxes meet.
    private int[][] partners = new int[256][];
    private int[] partnerCount = new int[256];

    private Item[] sorted = new Item[64];
    private int sortedCount;
    private bool unsorted;
    // The widest box the sorted list has held since it was last sorted whole: no box further left than that
    // can reach a box's left edge, so a lookup starts there (a crowd of bugs packs dozens of boxes into a unit).
    private float widest;
    private readonly List<int> movingWide = new();

    // Fixed boxes made since the grid was built are looked through whole, and items of boxes gone or moved are
    // passed over, until there are enough of either to build the grid again (a level builds up one piece at a time),
    // or until looking through them has cost about what building the grid again would: a few late boxes looked at by
    // every lookup of every frame would otherwise make each lookup grow with the level.
    private bool gridStale = true;
    private int gridBuiltWith, goneSince;
    private long sinceLookedAt;
    private readonly List<Item> fixedSince = new();
    private readonly List<Item> fixedItems = new();
    private readonly List<Item> fixedWide = new();
    private readonly List<Item> inGrid = new();
    // Cell c holds cellItems[cellStart[c] .. cellStart[c + 1]).
    private Item[] cellItems = [];
    private int[] cellStart = [0];
    private int[] counts = [];
    private float originX, originY, cellSize = 1f;
    private int columns, rows;

    public void Add(int id, AABB box)
    {
        if (id >= kind.Length)
        {
            int size = Math.Max(id + 1, kind.Length * 2);
            Array.Resize(ref boxes, size);
            Array.Resize(ref kind, size);
            Array.Resize(ref generation, size);
            Array.Resize(ref slot, size);
            Array.Resize(ref partners, size);
            Array.Resize(ref partnerCount, size);
        }
        partners[id] ??= new int[MaxPartners];
        boxes[id] = box;
        kind[id] = Moving;
        AddMoving(id);
    }

    /// <summary>The proxy belongs to a fixed body: it goes into the grid.</summary>
    public void Fix(int id)
    {
        if (kind[id] != Moving) return;
        RemoveMoving(id);
        kind[id] = Fixed;
        fixedSince.Add(new Item { Id = id, Generation = generation[id], Box = boxes[id] });
        if (fixedSince.Count > Slack) gridStale = true;
    }

    private int Slack => 32 + gridBuiltWith / 4;

    // The fixed box leaves the grid.
    private void Unfix(int id)
    {
        generation[id]++;
        if (++goneSince > Slack) gridStale = true;
    }

    /// <summary>The library gave the proxy a new fat box.</summary>
    public void Moved(int id, AABB box)
    {
        boxes[id] = box;
        if (kind[id] == Fixed)
        {
            // A fixed body placed by code: from now on it is looked for among the moving ones.
            Unfix(id);
            kind[id] = Moving;
            AddMoving(id);
            return;
        }
        int s = slot[id];
        if (s < 0 || !Narrow(box))
        {
            RemoveMoving(id);
            AddMoving(id);
            return;
        }
        sorted[s].Box = box;
        Widen(box);
        if (unsorted) return;
        // A box moves past a few neighbours; one that would pass many (a pile on one spot) leaves the list to be
        // sorted whole before the next lookup, which costs less than walking it through the pile box by box.
        int swaps = 0;
        while (s > 0 && sorted[s - 1].Box.LowerBound.X > box.LowerBound.X && swaps++ < MaxSwaps) { Swap(s - 1, s); s--; }
        while (s < sortedCount - 1 && sorted[s + 1].Box.LowerBound.X < box.LowerBound.X && swaps++ < MaxSwaps) { Swap(s, s + 1); s++; }
        if (swaps > MaxSwaps) unsorted = true;
    }

    private const int MaxSwaps = 32;

    public void Remove(int id)
    {
        while (partnerCount[id] > 0) Part(id, partners[id][partnerCount[id] - 1]);
        if (kind[id] == Fixed) Unfix(id);
        else if (kind[id] == Moving) RemoveMoving(id);
        kind[id] = None;
    }

    public bool Overlap(int a, int b) => AABB.TestOverlap(ref boxes[a], ref boxes[b]);

    /// <summary>Whether the proxy's fat box holds the box, as the tree decides whether to move it.</summary>
    public bool Holds(int id, ref AABB box) => boxes[id].Contains(ref box);

    /// <summary>The proxy's fat box, as the broad phase last gave it.</summary>
    public AABB Box(int id) => boxes[id];

    /// <summary>Whether the proxy's fat box meets the box.</summary>
    public bool Meets(int id, ref AABB box) => AABB.TestOverlap(ref boxes[id], ref box);

    /// <summary>The world's origin moved: every box moves back by it, and the list and the grid are made again.</summary>
    public void Shift(nkast.Aether.Physics2D.Common.Vector2 origin)
    {
        sortedCount = 0;
        movingWide.Clear();
        for (int id = 0; id < kind.Length; id++)
        {
            if (kind[id] == None) continue;
            boxes[id].LowerBound -= origin;
            boxes[id].UpperBound -= origin;
            if (kind[id] == Moving) AddMoving(id);
        }
        gridStale = true;
    }

    /// <summary>Before a round of lookups: the list sorted, the grid built.</summary>
    public void Prepare()
    {
        if (unsorted)
        {
            Array.Sort(sorted, 0, sortedCount, ByLeft.Instance);
            widest = 0f;
            for (int i = 0; i < sortedCount; i++)
            {
                slot[sorted[i].Id] = i;
                Widen(sorted[i].Box);
            }
            unsorted = false;
        }
        if (sinceLookedAt > 4L * gridBuiltWith + 1024) gridStale = true;
        if (gridStale) BuildGrid();
    }

    /// <summary>Hands the broad phase every proxy whose fat box meets that of <paramref name="self"/>.</summary>
    public void Candidates(int self, StepBroadPhase into)
    {
        var q = boxes[self];
        bool finite = Finite(q);
        if (!finite) ScanAll(fixedItems, self, q, into);
        else if (columns > 0) FromGrid(self, q, into);
        ScanAll(fixedWide, self, q, into);
        ScanAll(fixedSince, self, q, into);
        sinceLookedAt += fixedSince.Count;
        // Twice the widest, a margin for the rounding of the edges.
        int from = finite ? LeftmostFrom(q.LowerBound.X - 2f * widest) : 0;
        if (kind[self] != Moving)
        {
            for (int i = from; i < sortedCount; i++)
            {
                if (finite && sorted[i].Box.LowerBound.X > q.UpperBound.X) break;
                if (AABB.TestOverlap(ref sorted[i].Box, ref q)) into.AddPair(self, sorted[i].Id);
            }
            foreach (var id in movingWide)
                if (AABB.TestOverlap(ref boxes[id], ref q)) into.AddPair(self, id);
            return;
        }
        // Its partners first, those whose boxes parted let go; then new ones, as many as the caps allow.
        var mine = partners[self];
        for (int k = partnerCount[self] - 1; k >= 0; k--)
        {
            int p = mine[k];
            if (AABB.TestOverlap(ref boxes[p], ref q)) into.AddPair(self, p);
            else Part(self, p);
        }
        int looks = 0;
        // A bounded box reads only the stretch of the sorted list that can reach it.
        for (int i = from; i < sortedCount && looks < MaxLooks; i++)
        {
            if (finite && sorted[i].Box.LowerBound.X > q.UpperBound.X) break;
            int id = sorted[i].Id;
            if (id != self && AABB.TestOverlap(ref sorted[i].Box, ref q)) Meet(self, id, into, ref looks);
        }
        for (int i = 0; i < movingWide.Count && looks < MaxLooks; i++)
        {
            int id = movingWide[i];
            if (id != self && AABB.TestOverlap(ref boxes[id], ref q)) Meet(self, id, into, ref looks);
        }
    }

    // Two moving boxes meet: paired if they are not already, may touch at all, and each has room for another.
    private void Meet(int self, int other, StepBroadPhase into, ref int looks)
    {
        if (Partnered(self, other) || !into.MayTouch(self, other)) return;
        looks++;
        if (partnerCount[self] >= MaxPartners || partnerCount[other] >= MaxPartners) return;
        partners[self][partnerCount[self]++] = other;
        partners[other][partnerCount[other]++] = self;
        into.AddPair(self, other);
    }

    private bool Partnered(int a, int b)
    {
        var list = partners[a];
        for (int k = partnerCount[a] - 1; k >= 0; k--) if (list[k] == b) return true;
        return false;
    }

    private void Part(int a, int b)
    {
        Forget(a, b);
        Forget(b, a);
    }

    private void Forget(int a, int b)
    {
        var list = partners[a];
        int n = partnerCount[a];
        for (int k = 0; k < n; k++)
            if (list[k] == b) { list[k] = list[n - 1]; partnerCount[a] = n - 1; return; }
    }

    /// <summary>How many moving boxes the proxy is paired with now.</summary>
    public int PartnersOf(int id) => partnerCount[id];

    private void FromGrid(int self, AABB q, StepBroadPhase into)
    {
        int x0 = Column(q.LowerBound.X), x1 = Column(q.UpperBound.X), y0 = Row(q.LowerBound.Y), y1 = Row(q.UpperBound.Y);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * columns + x;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    ref var item = ref cellItems[k];
                    if (item.Id == self || !AABB.TestOverlap(ref item.Box, ref q) || !Current(item)) continue;
                    // A box over several cells is handed over once: from the cell where its overlap with the query begins.
                    if (Column(MathF.Max(item.Box.LowerBound.X, q.LowerBound.X)) != x || Row(MathF.Max(item.Box.LowerBound.Y, q.LowerBound.Y)) != y) continue;
                    into.AddPair(self, item.Id);
                }
            }
    }

    private void ScanAll(List<Item> items, int self, AABB q, StepBroadPhase into)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var b = items[i].Box;
            if (items[i].Id != self && AABB.TestOverlap(ref b, ref q) && Current(items[i])) into.AddPair(self, items[i].Id);
        }
    }

    private bool Current(in Item item) => kind[item.Id] == Fixed && generation[item.Id] == item.Generation;

    // ---- the moving boxes ----

    private void AddMoving(int id)
    {
        if (!Narrow(boxes[id]))
        {
            slot[id] = -1;
            movingWide.Add(id);
            return;
        }
        if (sortedCount == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
        slot[id] = sortedCount;
        sorted[sortedCount++] = new Item { Id = id, Box = boxes[id] };
        Widen(boxes[id]);
        unsorted = true;
    }

    private void RemoveMoving(int id)
    {
        int s = slot[id];
        if (s < 0)
        {
            movingWide.Remove(id);
            return;
        }
        Array.Copy(sorted, s + 1, sorted, s, sortedCount - s - 1);
        sortedCount--;
        for (int i = s; i < sortedCount; i++) slot[sorted[i].Id] = i;
        slot[id] = -1;
    }

    private void Swap(int a, int b)
    {
        (sorted[a], sorted[b]) = (sorted[b], sorted[a]);
        slot[sorted[a].Id] = a;
        slot[sorted[b].Id] = b;
    }

    // The first place in the sorted list whose box starts at or right of x.
    private int LeftmostFrom(float x)
    {
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid].Box.LowerBound.X < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Widen(AABB b) => widest = MathF.Max(widest, b.UpperBound.X - b.LowerBound.X);

    private static bool Narrow(AABB b) => Finite(b) && b.UpperBound.X - b.LowerBound.X <= NarrowWidth;

    private static bool Finite(AABB b) =>
        float.IsFinite(b.LowerBound.X) && float.IsFinite(b.LowerBound.Y) && float.IsFinite(b.UpperBound.X) && float.IsFinite(b.UpperBound.Y);

    private sealed class ByLeft : IComparer<Item>
    {
        public static readonly ByLeft Instance = new();
        public int Compare(Item a, Item b) => a.Box.LowerBound.X.CompareTo(b.Box.LowerBound.X);
    }

    // ---- the fixed boxes ----

    private void BuildGrid()
    {
        gridStale = false;
        goneSince = 0;
        sinceLookedAt = 0;
        fixedSince.Clear();
        fixedItems.Clear();
        fixedWide.Clear();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int id = 0; id < kind.Length; id++)
        {
            if (kind[id] != Fixed) continue;
            var b = boxes[id];
            fixedItems.Add(new Item { Id = id, Generation = generation[id], Box = b });
            if (!Finite(b)) continue;
            minX = MathF.Min(minX, b.LowerBound.X); minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X); maxY = MathF.Max(maxY, b.UpperBound.Y);
        }
        gridBuiltWith = fixedItems.Count;
        columns = rows = 0;
        if (minX > maxX)
        {
            foreach (var item in fixedItems) fixedWide.Add(item);
            return;
        }
        originX = minX;
        originY = minY;
        // Cells of two units, made larger while there would be many more cells than boxes.
        cellSize = 2f;
        while (((double)(maxX - minX) / cellSize + 1) * ((double)(maxY - minY) / cellSize + 1) > 4.0 * fixedItems.Count + 1024) cellSize *= 2f;
        columns = (int)((maxX - minX) / cellSize) + 1;
        rows = (int)((maxY - minY) / cellSize) + 1;
        int cells = columns * rows + 1;
        if (counts.Length < cells)
        {
            counts = new int[cells];
            cellStart = new int[cells];
        }
        else Array.Clear(counts, 0, cells);
        inGrid.Clear();
        foreach (var item in fixedItems)
        {
            var b = item.Box;
            if (!Finite(b) || (long)(Column(b.UpperBound.X) - Column(b.LowerBound.X) + 1) * (Row(b.UpperBound.Y) - Row(b.LowerBound.Y) + 1) > MaxCells)
                fixedWide.Add(item);
            else inGrid.Add(item);
        }
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // Counts become starts; each cell is then filled from its start.
                int sum = 0;
                for (int c = 0; c < cells; c++) { int n = counts[c]; counts[c] = sum; cellStart[c] = sum; sum += n; }
                if (cellItems.Length < sum) cellItems = new Item[sum];
            }
            foreach (var item in inGrid)
            {
                var b = item.Box;
                for (int y = Row(b.LowerBound.Y); y <= Row(b.UpperBound.Y); y++)
                    for (int x = Column(b.LowerBound.X); x <= Column(b.UpperBound.X); x++)
                    {
                        int cell = y * columns + x;
                        if (pass == 0) counts[cell]++;
                        else cellItems[counts[cell]++] = item;
                    }
            }
        }
    }

    private int Column(float x) => (int)Math.Clamp(MathF.Floor((x - originX) / cellSize), 0f, columns - 1);
    private int Row(float y) => (int)Math.Clamp(MathF.Floor((y - originY) / cellSize), 0f, rows - 1);
}
