namespace Engine;

/// <summary>
/// Flat lists of the live components that override each frame hook, one list a <see cref="FrameSlot"/>: a pass runs
/// the slots in order, and each slot's components in the order they joined. Leaving a list during its pass leaves a
/// hole that is closed after the pass; joining during a pass takes effect from the next pass.
/// </summary>
internal sealed class HookLoop
{
    internal const int Fixed = 0, Frame = 1, Late = 2, Paint = 3;
    internal const int Slots = (int)FrameSlot.Interface + 1;
    readonly HookList[] lists = { new(Fixed), new(Frame), new(Late), new(Paint) };
    readonly HookFaults faults;

    public HookLoop(HookFaults faults)
    {
        this.faults = faults;
        faults.Loop = this;
    }

    internal static Hook HookOf(int list) => list switch { Fixed => Hook.FixedUpdate, Frame => Hook.Update, Late => Hook.LateUpdate, _ => Hook.Draw };

    /// <summary>The component at entry <paramref name="index"/> of slot <paramref name="slot"/> of a list, if any.</summary>
    internal Component? At(int list, int slot, int index)
    {
        var items = lists[list].Items[slot];
        return (uint)index < (uint)items.Count ? items[index] : null;
    }

    public int Count(int list) => lists[list].Live;

    /// <summary>The live components of a list in the order a pass runs them.</summary>
    public IEnumerable<Component> InOrder(int list)
    {
        foreach (var items in lists[list].Items)
            foreach (var c in items)
                if (c is not null) yield return c;
    }

    public void Join(Component c)
    {
        var t = c.ComponentType;
        int s = (int)t.Slot;
        if (t.Has(Hook.FixedUpdate)) lists[Fixed].Add(c, s);
        if (t.Has(Hook.Update)) lists[Frame].Add(c, s);
        if (t.Has(Hook.LateUpdate)) lists[Late].Add(c, s);
        if (t.Has(Hook.Draw)) lists[Paint].Add(c, s);
    }

    public void Leave(Component c)
    {
        int s = (int)c.ComponentType.Slot;
        for (int i = 0; i < lists.Length; i++)
        {
            int at = c.slots[i];
            if (at >= 0) faults.Leaving(c, i, s, at);
            lists[i].Remove(c, s);
        }
    }

    public void RunFixed() => Run(Fixed, null);
    public void RunFrame() => Run(Frame, null);
    public void RunLate() => Run(Late, null);
    public void RunDraw(DrawList d) => Run(Paint, d);

    void Run(int list, DrawList? d)
    {
        var l = lists[list];
        l.Begin();
        // the slots' lengths at the start: a component that joins during the pass, in any slot, waits for the next one
        Span<int> counts = stackalloc int[Slots];
        for (int s = 0; s < Slots; s++) counts[s] = l.Items[s].Count;
        for (int s = 0; s < Slots; s++)
        {
            var items = l.Items[s];
            for (int i = 0, n = counts[s]; i < n; i++)
            {
                var c = items[i];
                if (c is null) continue;
                int m = faults.Enter(HookFaults.SlotOf(list, s, i));
                try
                {
                    switch (list)
                    {
                        case Fixed: c.FixedUpdate(); break;
                        case Frame: c.Update(); break;
                        case Late: c.LateUpdate(); break;
                        default: c.Draw(d!); break;
                    }
                }
                catch (Exception e) { HookFaults.Threw(c, HookOf(list), e); }
                faults.Leave(m);
            }
        }
        l.End();
    }

    sealed class HookList(int list)
    {
        public readonly List<Component?>[] Items = Enumerable.Range(0, Slots).Select(_ => new List<Component?>()).ToArray();
        int holes, passes, count;
        public int Live => count - holes;

        public void Add(Component c, int slot)
        {
            if (c.slots[list] >= 0) return;
            var items = Items[slot];
            c.slots[list] = items.Count;
            items.Add(c);
            count++;
        }

        public void Remove(Component c, int slot)
        {
            int i = c.slots[list];
            if (i < 0) return;
            c.slots[list] = -1;
            Items[slot][i] = null;
            holes++;
        }

        public void Begin() { if (passes++ == 0 && holes > 0) Compact(); }
        public void End() { if (--passes == 0 && holes > 0) Compact(); }

        void Compact()
        {
            foreach (var items in Items)
            {
                int w = 0;
                for (int r = 0; r < items.Count; r++)
                {
                    var c = items[r];
                    if (c is null) continue;
                    c.slots[list] = w;
                    items[w++] = c;
                }
                items.RemoveRange(w, items.Count - w);
            }
            count -= holes;
            holes = 0;
        }
    }
}
