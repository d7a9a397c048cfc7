/*
 * Builds the robot's text message as a JSON string, with the content prefixed by "morvo_bug:".
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Client;

/// <summary>The robot's text message: {"msgtype":"text","text":{"title":"morvo_bug","content":"morvo_bug:…"}}, written by a JSON writer.</summary>
public static class RobotMessage
{
    static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Build(string content)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; read earlier, the buffer could
        // lack the JSON.
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("msgtype", "text");
            w.WriteStartObject("text");
            w.WriteString("title", "morvo_bug");
            w.WriteString("content", "morvo_bug:" + content);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
