/*
 * Holds one recorded service call and renders it as a JSON line for the log file and as short text
 * for people. ServicesModule.Record creates it after masking secrets in the arguments, and the
 * constructor renders the JSON at once, so the line reflects the values at that moment. Arg and
 * ToString read the argument list when they are called.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Platform;

/// <summary>One call to an outside service as the local stand-ins record it.</summary>
public sealed class ServiceCall
{
    /// <summary>
    /// These texts are both compared in code and written out as the status, so changing one also
    /// changes the log lines and ToString.
    /// </summary>
    public const string Sent = "sent";
    public const string Failed = "failed";
    public const string NotInitialised = "not initialised";
    public const string DroppedNoConsent = "dropped: no consent";

    /// <summary>
    /// Keeps the given list without copying it, so the caller must hand it over and mask it
    /// beforehand.
    /// </summary>
    internal ServiceCall(int frame, float time, string service, string call, string status, List<KeyValuePair<string, object?>> args)
    {
        Frame = frame;
        Time = time;
        Service = service;
        Call = call;
        Status = status;
        Args = args;
        // Must stay last, because ToJson reads the properties assigned above.
        Json = ToJson();
    }

    public int Frame { get; }
    public float Time { get; }
    /// <summary>"publisher-analytics", "analytics", "attribution", "social-network", "ad-mediation" or "consent".</summary>
    public string Service { get; }
    public string Call { get; }
    public string Status { get; }
    public IReadOnlyList<KeyValuePair<string, object?>> Args { get; }
    /// <summary>The line written to the file (dropped calls are never written).</summary>
    public string Json { get; }

    /// <summary>
    /// Record checks this to keep calls without consent out of the file.
    /// </summary>
    public bool IsDropped => Status == DroppedNoConsent;

    /// <summary>The argument named <paramref name="key"/> as text (invariant), or null.</summary>
    public string? Arg(string key)
    {
        // The first matching key wins. Null is returned both for a missing key and for a null
        // value. Booleans become lower-case "true" or "false", as in the JSON.
        foreach (var kv in Args)
            if (kv.Key == key) return kv.Value switch
            {
                null => null,
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                int i => i.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                _ => kv.Value.ToString(),
            };
        return null;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append(Service).Append(' ').Append(Call);
        // A null argument prints as "-", so a design event without a value reads "analytics
        // DesignEvent eventId=x value=-".
        foreach (var kv in Args) sb.Append(' ').Append(kv.Key).Append('=').Append(Arg(kv.Key) ?? "-");
        if (Status != Sent) sb.Append(" [").Append(Status).Append(']');
        return sb.ToString();
    }

    private string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner using ends before the stream is read; disposing the writer flushes its
        // buffered bytes, without which the text would be incomplete.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", Frame);
            // Rounded to milliseconds in the line only: 1.23456 is written as 1.235, while Time
            // keeps the full value.
            w.WriteNumber("time", Math.Round(Time, 3));
            w.WriteString("service", Service);
            w.WriteString("call", Call);
            w.WriteString("status", Status);
            w.WriteStartObject("args");
            foreach (var kv in Args) WriteValue(w, kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // JSON has no NaN or infinity and the writer throws on them, so non-finite numbers
            // fall through to the default case and are written as strings.
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case bool b: w.WriteBoolean(key, b); break;
            // Recurses, so nested maps become nested objects. Values of other types end up as
            // invariant text.
            case IReadOnlyDictionary<string, object> map:
                w.WriteStartObject(key);
                foreach (var kv in map) WriteValue(w, kv.Key, kv.Value);
                w.WriteEndObject();
                break;
            default: w.WriteString(key, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>How a key or token is recorded: never the value, only whether it is set and its length.</summary>
    public static string Redact(string? key) =>
        string.IsNullOrEmpty(key) ? "not set" : "set, " + key.Length.ToString(CultureInfo.InvariantCulture) + " chars";
}
