using Engine;

namespace Client;

/// <summary>One cached clip and the callbacks waiting for it.</summary>
public class SoundData
{
    public List<Action<SoundData>> onComplete = new();
    public List<Action<SoundData>> onIOError = new();
    public AudioClipAsset? audioClip;
    public string key = "";
    public bool isLoading;
    static readonly List<Action<SoundData>> helpList = new();

    public bool isLoaded => audioClip != null;

    public void AddCallbacks(Action<SoundData>? complete, Action<SoundData>? error)
    {
        if (complete != null && !onComplete.Contains(complete)) onComplete.Add(complete);
        if (error != null && !onIOError.Contains(error)) onIOError.Add(error);
    }

    /// <summary>Runs one list in the order added, then empties both (the other kind never runs).</summary>
    public void RunList(bool complete)
    {
        var list = complete ? onComplete : onIOError;
        helpList.AddRange(list);
        list.Clear();
        foreach (var fn in helpList)
        {
            try { fn(this); }
            catch (Exception e) { Log.Exception(e); }
        }
        helpList.Clear();
        onComplete.Clear();
        onIOError.Clear();
    }
}
