using System.Collections;
using System.Text;
using Engine;

namespace Client;

/// <summary>
/// One form post: text fields sent form-encoded to a URL, resent at most twice on failure; the callback hears
/// the outcome exactly once (true and the answer, or false and "nil").
/// </summary>
public class HttpPostWebRequest : Component
{
    public const float TimeoutSeconds = 10f;

    /// <summary>The form, in the order the fields were first set.</summary>
    public readonly List<KeyValuePair<string, string>> formDic = new();
    Action<bool, string>? _callBack;
    public int _count;

    public static HttpPostWebRequest CreatePost() => PlatformObjects.Create("HttpPostWebRequest").AddComponent<HttpPostWebRequest>();

    public void AddPOSTValue(string key, string val)
    {
        int i = formDic.FindIndex(p => p.Key == key);
        if (i >= 0) formDic[i] = new(key, val ?? "");
        else formDic.Add(new(key, val ?? ""));
    }

    public void Clear() => formDic.Clear();

    public void Destroy() => DestroyImmediate(GameObject);

    public void SendRequest(string url, Action<bool, string>? callBack)
    {
        _callBack = callBack;
        _count = 0;
        StartCoroutine(Send(url, null));
    }

    /// <summary>The form's body: form-encoded fields in order.</summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, string>> fields) =>
        Encoding.ASCII.GetBytes(string.Join("&", fields.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value))));

    IEnumerator Send(string url, byte[]? form)
    {
        form ??= Encode(formDic);
        var request = PlatformObjects.Post(url, form, "application/x-www-form-urlencoded", TimeoutSeconds);
        yield return request;
        if (request.IsError)
        {
            Log.Error(string.Format("url : {0}, error info : {1}", url, request.Error));
            _count++;
            if (_count <= 2) yield return StartCoroutine(Send(url, form));
            else Answer(false, "nil");
        }
        else Answer(true, request.Text ?? "");
    }

    void Answer(bool ok, string text)
    {
        try { _callBack?.Invoke(ok, text); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>What the two posters share: their object under the bridge (or hidden) and a started POST.</summary>
static class PlatformObjects
{
    public static GameObject Create(string name)
    {
        var go = new GameObject(name);
        if (BridgeControl.Instance != null) go.Transform.SetParent(BridgeControl.Instance.Transform, false);
        else go.HideFlags = HideFlags.HideAndDontSave;
        return go;
    }

    /// <summary>A started POST; a URL that is not http(s) ends it with an error instead of reaching a file.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType, float timeout)
    {
        var request = WebRequest.Post(url ?? "", body, contentType);
        request.TimeoutSeconds = timeout;
        return request.Send();
    }
}
