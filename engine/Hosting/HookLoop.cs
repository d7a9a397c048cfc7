namespace Engine;

/// <summary>
/// Flat lists of the live components that override each frame hook. Leaving a list during its pass
/// leaves a hole that is closed after the pass; joining during a pass takes effect from the next pass.
/// </summary>
internal sealed class HookLoop
{
    internal const int Fixed = 0, Frame = 1, Late = 2, Paint = 3;
    readonly HookList[] lists = { new(Fixed), new(Frame), new(Late), new(Paint) };
    readonly HookFaults faults;

    public HookLoop(HookFaults faults)
    {
        this.faults = faults;
        faults.Loop = this;
    }

    internal static Hook HookOf(int list) => list switch { Fixed => Hook.FixedUpdate, Frame => Hook.Update, Late => Hook.LateUpdate, _ => Hook.Draw };

    /// <summary>The component at entry <paramref name="index"/> of a list, if any.</summary>
    internal Component? At(int list, int index)
    {
        var items = lists[list].Items;
        return (uint)index < (uint)items.Count ? items[index] : null;
    }

    public int Count(int list) => lists[list].Live;

    public void Join(Component c)
    {
        var t = c.ComponentType;
        if (t.Has(Hook.FixedUpdate)) lists[Fixed].Add(c);
        if (t.Has(Hook.Update)) lists[Frame].Add(c);
        if (t.Has(Hook.LateUpdate)) lists[Late].Add(c);
        if (t.Has(Hook.Draw)) lists[Paint].Add(c);
    }

    public void Leave(Component c)
    {
        for (int i = 0; i < lists.Length; i++)
        {
            int at = c.slots[i];
            if (at >= 0) faults.Leaving(c, i, at);
            lists[i].Remove(c);
        }
    }

    public void RunFixed() { var l = lists[Fixed]; l.Begin(); for (int i = 0, n = l.Items.Count; i < n; i++) { var c = l.Items[i]; if (c is null) continue; int m = faults.Enter(HookFaults.SlotOf(Fixed, i)); try { c.FixedUpdate(); } catch (Exception e) { HookFaults.Threw(c, Hook.FixedUpdate, e); } faults.Leave(m); } l.End(); }
    public void RunFrame() { var l = lists[Frame]; l.Begin(); for (int i = 0, n = l.Items.Count; i < n; i++) { var c = l.Items[i]; if (c is null) continue; int m = faults.Enter(HookFaults.SlotOf(Frame, i)); try { c.Update(); } catch (Exception e) { HookFaults.Threw(c, Hook.Update, e); } faults.Leave(m); } l.End(); }
    public void RunLate() { var l = lists[Late]; l.Begin(); for (int i = 0, n = l.Items.Count; i < n; i++) { var c = l.Items[i]; if (c is null) continue; int m = faults.Enter(HookFaults.SlotOf(Late, i)); try { c.LateUpdate(); } catch (Exception e) { HookFaults.Threw(c, Hook.LateUpdate, e); } faults.Leave(m); } l.End(); }
    public void RunDraw(DrawList d) { var l = lists[Paint]; l.Begin(); for (int i = 0, n = l.Items.Count; i < n; i++) { var c = l.Items[i]; if (c is null) continue; int m = faults.Enter(HookFaults.SlotOf(Paint, i)); try { c.Draw(d); } catch (Exception e) { HookFaults.Threw(c, Hook.Draw, e); } faults.Leave(m); } l.End(); }

    sealed class HookList(int slot)
    {
        public readonly List<Component?> Items = new();
        int holes, passes;
        public int Live => Items.Count - holes;

        public void Add(Component c)
        {
            if (c.slots[slot] >= 0) return;
            c.slots[slot] = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            int i = c.slots[slot];
            if (i < 0) return;
            c.slots[slot] = -1;
            Items[i] = null;
            holes++;
        }

        public void Begin() { if (passes++ == 0 && holes > 0) Compact(); }
        public void End() { if (--passes == 0 && holes > 0) Compact(); }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c is null) continue;
                c.slots[slot] = w;
                Items[w++] = c;
            }
            Items.RemoveRange(w, Items.Count - w);
            holes = 0;
        }
    }
}
