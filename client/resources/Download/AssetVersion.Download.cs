using System.Collections;
using com.morvo.proto;
using Engine;

namespace Client;

public partial class AssetVersion
{
    /// <summary>True while a scene switch or map load runs; the background pass waits. The scene layers (filled by the boot, <see cref="ClientHooks"/>).</summary>
    public static Func<bool>? IsSceneBusy;

    bool passInFlight;

    /// <summary>Starts (true) or stops (false) the background pass that fetches every outdated file during play.</summary>
    public void DownloadStatusChange(bool enable)
    {
        m_CurDownloads.Clear();
        passInFlight = false;
        if (!enable)
        {
            downloadStartCount = -1;
            return;
        }
        downloadStartCount = 0;
        foreach (var f in allVersionFiles.Values)
            if (f.localVersion != f.version)
            {
                m_CurDownloads.Add(f);
                downloadStartCount++;
            }
        StartCoroutine(Pass());
    }

    IEnumerator Pass()
    {
        while (m_CurDownloads.Count > 0)
        {
            if (!(IsSceneBusy?.Invoke() ?? false) && !HttpDldFile.HasWaitWrite() && !passInFlight)
            {
                passInFlight = true;
                HttpDldFile.Load(m_CurDownloads[0].fileName!, _ => Next(), (_, _) => Next());
            }
            yield return null;
        }
    }

    void Next()
    {
        if (m_CurDownloads.Count > 0) m_CurDownloads.RemoveAt(0);
        passInFlight = false;
    }
}
