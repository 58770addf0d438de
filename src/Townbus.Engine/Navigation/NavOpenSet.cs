namespace Townbus.Engine.Navigation;

/// <summary>
/// The search's open cells as a binary min-heap on (estimated total, estimate to go). Among
/// equal totals the cell nearer the goal comes first, which keeps straight runs from fanning out.
/// Cells are pushed again when a cheaper way is found; the stale entries are skipped on the way out.
/// </summary>
sealed class NavOpenSet
{
    struct Entry
    {
        public float Total;
        public float ToGo;
        public int Cell;
    }

    Entry[] heap = new Entry[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(int cell, float total, float toGo)
    {
        if (Count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = Count++;
        var e = new Entry { Total = total, ToGo = toGo, Cell = cell };
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, heap[parent])) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = e;
    }

    public int Pop()
    {
        int top = heap[0].Cell;
        Entry last = heap[--Count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Less(heap[child + 1], heap[child])) child++;
            if (!Less(heap[child], last)) break;
            heap[i] = heap[child];
            i = child;
        }
        if (Count > 0) heap[i] = last;
        return top;
    }

    static bool Less(in Entry a, in Entry b) => a.Total < b.Total || (a.Total == b.Total && a.ToGo < b.ToGo);
}
