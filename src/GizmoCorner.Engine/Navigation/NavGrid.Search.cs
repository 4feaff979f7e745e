/*
 * Finds the cheapest chain of cells between two cells for FindPath and leaves it in _cells, start
 * first. Search pops the open cell with the lowest _f, tries its neighbours through Step and
 * queues or improves them until the goal is popped. _heapPos records each queued cell's slot, so
 * Search can move it up when a cheaper route appears. The buffers belong to the grid, so one
 * search must end before another starts on it.
 */
namespace GizmoCorner.Engine.Navigation;

// A* over the cells with an indexed binary heap. Per-cell marks carry a search stamp, so nothing is cleared
// between searches.
internal sealed partial class NavGrid
{
    private bool Search(int start, int goal)
    {
        _cells.Clear();
        if (++_stamp == int.MaxValue)
        {
            // Once the stamp restarts, old marks could match it, so they are wiped; counting
            // resumes at 1 because 0 marks an untouched cell.
            Array.Clear(_openStamp);
            Array.Clear(_closedStamp);
            _stamp = 1;
        }
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0;
        _f[start] = Heuristic(start % Width, start / Width, gx, gz);
        // The -1 ends the walk back along _parent when the path is collected.
        _parent[start] = -1;
        _openStamp[start] = _stamp;
        HeapPush(start);
        while (_heapCount > 0)
        {
            int c = HeapPop();
            // Tested on popping, not on queuing, because a cheaper route to a queued goal may
            // still turn up.
            if (c == goal)
            {
                for (int n = goal; n >= 0; n = _parent[n]) _cells.Add(n);
                _cells.Reverse();
                return true;
            }
            _closedStamp[c] = _stamp;
            int cx = c % Width, cz = c / Width;
            for (int dir = 0; dir < 8; dir++)
            {
                if (!Step(cx, cz, dir, out int n) || _closedStamp[n] == _stamp) continue;
                float g = _g[c] + (dir >= 4 ? Sqrt2 : 1f) * CellSize;
                if (_openStamp[n] == _stamp)
                {
                    if (g >= _g[n]) continue;
                    _g[n] = g;
                    _f[n] = g + Heuristic(n % Width, n / Width, gx, gz);
                    _parent[n] = c;
                    // _f must be updated first; it can only have dropped, so sifting up is enough.
                    SiftUp(_heapPos[n]);
                }
                else
                {
                    _openStamp[n] = _stamp;
                    _g[n] = g;
                    _f[n] = g + Heuristic(n % Width, n / Width, gx, gz);
                    _parent[n] = c;
                    HeapPush(n);
                }
            }
        }
        return false;
    }

    private float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // With dx = 3 and dz = 1 this is 2 straight steps plus 1 diagonal, about 3.41 cells;
        // obstacles only lengthen that, so the estimate never exceeds the real cost.
        return (hi - lo + Sqrt2 * lo) * CellSize;
    }

    private void HeapPush(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _heapPos[cell] = i;
        SiftUp(i);
    }

    private int HeapPop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            // The last leaf fills the root, then sinks until neither child has a lower _f.
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (_f[_heap[i]] >= _f[_heap[p]]) break;
            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _heapCount && _f[_heap[l]] < _f[_heap[m]]) m = l;
            if (r < _heapCount && _f[_heap[r]] < _f[_heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapPos[_heap[a]] = a;
        _heapPos[_heap[b]] = b;
    }
}
