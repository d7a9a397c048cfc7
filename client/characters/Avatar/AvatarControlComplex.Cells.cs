/*
 * Keeps one equipment cell per kind on a complex avatar. SetAvatarCell records the wanted id in
 * dicAvatarCellIds and puts a new cell in dicAvatarLoad; on arrival addAvatarCell compares the
 * two, then either disposes the cell or moves it to dicAvatarCell. During the first assembly cells
 * are not shown on arrival; the last one to arrive or be removed lets a loaded body complete
 * through OnLoadCompleted. Scales and animations asked for too early wait in caches keyed by kind.
 */
using Engine;

namespace Client;

public partial class AvatarControlComplex
{
    public override void SetAvatarCell(int type, int equipId)
    {
        if (isDisposed) return;
        if (type == (int)AvatarCellType.body)
        {
            var row = Config_AvatarCellInfo.GetAvatarCellInfo(equipId);
            // a body needs a row with a model: without one the current body stays
            if (row?.resUrl == null) { Log.Error("EquipDisplayInfo error \t" + type + "\t" + equipId); return; }
            CreateMain(row.resUrl, row.aniId, 0);
            return;
        }
        // An id of zero or below means that the slot is to be empty.
        if (equipId <= 0) { RemoveCell(type); return; }
        if (dicAvatarCellIds.TryGetValue(type, out var current) && current == equipId) return;
        dicAvatarCellIds[type] = equipId;
        // Changing 5 to 6 and back to 5 while both load starts no third load: the waiting cell 5
        // is wanted again, and cell 6 is disposed on arrival.
        if (dicAvatarLoad.ContainsKey(equipId)) return;
        var cell = new AvatarCell(type, equipId) { avatar = this, fnLoaded = addAvatarCell };
        // Entered before Load, which may arrive within the call and has to find the entry to
        // remove it.
        dicAvatarLoad[equipId] = cell;
        // In any other state the cell waits in dicAvatarLoad until LoadAllCell starts it.
        if (isReady || isFirst) cell.Load();
    }

    void RemoveCell(int type)
    {
        AvatarCell? cell = null;
        if (dicAvatarCell.TryGetValue(type, out var shown)) cell = shown;
        else if (dicAvatarCellIds.TryGetValue(type, out var id) && dicAvatarLoad.TryGetValue(id, out var loading)) cell = loading;
        if (cell != null)
        {
            if (dicAvatarCell.TryGetValue(type, out var held) && held == cell) dicAvatarCell.Remove(type);
            dicAvatarCellIds.Remove(type);
            if (dicAvatarLoad.TryGetValue(cell.equipId, out var l) && l == cell) dicAvatarLoad.Remove(cell.equipId);
            cell.Hide();
            cell.Dispose();
        }
        // With -1 as the wanted id, a replacement still loading for this kind no longer matches
        // and is disposed when it arrives.
        dicAvatarCellIds[type] = -1;
        // The removed cell may have been the last one that a loaded body was waiting for.
        if (dicAvatarLoad.Count == 0 && PendingBodyLoaded) OnLoadCompleted(loadAvatarMain!);
    }

    /// <summary>A cell's arrival: a superseded one is disposed, else it takes its kind's place.</summary>
    public void addAvatarCell(AvatarCell cell)
    {
        if (dicAvatarLoad.TryGetValue(cell.equipId, out var waiting) && waiting == cell) dicAvatarLoad.Remove(cell.equipId);
        if (!dicAvatarCellIds.TryGetValue(cell.type, out var wanted) || wanted != cell.equipId)
        {
            cell.Dispose();
            return;
        }
        if (dicAvatarCell.TryGetValue(cell.type, out var old) && old != cell)
        {
            // Hide first, since it puts a ridden body back under the root before the old mount is
            // destroyed.
            old.Hide();
            old.Dispose();
        }
        dicAvatarCell[cell.type] = cell;
        if (cell.type == (int)AvatarCellType.hair) _isHairLoaded = true;
        if (isFirst)
        {
            if (dicAvatarLoad.Count == 0 && PendingBodyLoaded) OnLoadCompleted(loadAvatarMain!);
        }
        else if (!mapHideCell.GetBitValue(cell.type)) cell.Show();
        if (dicAvatarCellScaleCache.Remove(cell.type, out var scale)) ApplyScale(cell, scale);
        // Plays the request that PlayCellAni kept while this kind had no cell, together with its
        // end callback.
        if (dicAvatarCellAniName.Remove(cell.type, out var act))
        {
            dicAvatarCellAniAction.Remove(cell.type, out var fn);
            cell.Ani_Play(act, fn);
        }
    }

    /// <summary>Starts the loads of the cells still waiting.</summary>
    void LoadAllCell()
    {
        // Loops over a copy because a cell with nothing to fetch arrives inside Load and removes
        // itself from dicAvatarLoad, which would break an enumeration of it.
        helpsList.AddRange(dicAvatarLoad.Values);
        foreach (var cell in helpsList) cell.Load();
        helpsList.Clear();
    }

    public override void SetAvatarCellVisible(int type, bool value)
    {
        base.SetAvatarCellVisible(type, value);
        if (isReady) RefreshCells();
    }

    public override void SetAvatarCellVisible(int value)
    {
        base.SetAvatarCellVisible(value);
        if (isReady) RefreshCells();
    }

    /// <summary>
    /// Show and Hide return at once when the state already fits, so cells whose visibility is
    /// unchanged are not bound again.
    /// </summary>
    void RefreshCells()
    {
        foreach (var (type, cell) in dicAvatarCell)
            if (mapHideCell.GetBitValue(type)) cell.Hide();
            else cell.Show();
    }

    public override void SetAvatarCellEquipScale(int type, float scale)
    {
        if (dicAvatarCell.TryGetValue(type, out var cell)) ApplyScale(cell, scale);
        else dicAvatarCellScaleCache[type] = scale;
    }

    static void ApplyScale(AvatarCell cell, float scale)
    {
        // mainObj is made by the cell's first Show; until then there is nothing to scale.
        if (cell.mainObj != null) cell.mainObj.Transform.LocalScale = new System.Numerics.Vector3(scale);
    }

    public override void PlayCellAni(int type, string actionName, Action? fnPlayEnd)
    {
        if (dicAvatarCell.TryGetValue(type, out var cell)) { cell.Ani_Play(actionName, fnPlayEnd); return; }
        // Kept for addAvatarCell; a second request for the same kind replaces the first and its
        // callback.
        dicAvatarCellAniName[type] = actionName;
        dicAvatarCellAniAction[type] = fnPlayEnd;
    }
}
