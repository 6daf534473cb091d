using System.Collections;
using System.Text;
using Platform;

/// <summary>
/// Types texts out one visible character at a time at a fixed time per character, never cutting a
/// rich-text tag in half. With preserved character positions the not-yet-revealed rest is drawn in a
/// fully transparent colour, so the text keeps its final layout from the first frame. Writes run side
/// by side; each gives its text to a label or to an update callback every frame.
/// </summary>
public class CustomTextTypewriter : Behaviour
{
    internal const string WriteRoutine = "WriteCRT";
    internal const string TransparentOpen = "<color=#00000000>";
    internal const string TransparentClose = "</color>";
    internal const string SpriteTag = "<sprite";
    internal const string SpriteTintAttribute = "tint=1";

    private static CustomTextTypewriter? s_textWriter;

    static CustomTextTypewriter()
    {
        Runtime.RegisterStaticReset(static () => s_textWriter = null);
    }

    /// <summary>The typewriter; made on demand as the object "TextWriter".</summary>
    public static CustomTextTypewriter Instance
    {
        get
        {
            if (EngineObject.Alive(s_textWriter)) return s_textWriter!;
            s_textWriter = new SceneObject("TextWriter").AddComponent<CustomTextTypewriter>();
            return s_textWriter;
        }
    }

    protected override void Awake()
    {
        if (!EngineObject.Alive(s_textWriter)) s_textWriter = this;
    }

    // ---------------------------------------------------------------- writes

    /// <summary>Types <paramref name="textToWrite"/> into a rich-text UI label.</summary>
    public void StartWrite(RichText? textField, string textToWrite, float timePerChar, Action? callback = null, bool preserveCharacterPositions = false) =>
        StartWrite(LabelWriter(textField), textToWrite, timePerChar, callback, preserveCharacterPositions);

    /// <summary>Types <paramref name="textToWrite"/> into a rich-text label in the world.</summary>
    public void StartWrite(RichTextLabel3D? textField, string textToWrite, float timePerChar, Action? callback = null, bool preserveCharacterPositions = false) =>
        StartWrite(LabelWriter(textField), textToWrite, timePerChar, callback, preserveCharacterPositions);

    /// <summary>Types <paramref name="textToWrite"/> into a plain UI label.</summary>
    public void StartWrite(Text? textField, string textToWrite, float timePerChar, Action? callback = null, bool preserveCharacterPositions = false) =>
        StartWrite(LabelWriter(textField), textToWrite, timePerChar, callback, preserveCharacterPositions);

    /// <summary>Types <paramref name="textToWrite"/>, giving each generated text to <paramref name="updateCallback"/>.</summary>
    public void StartWrite(Action<string>? updateCallback, string textToWrite, float timePerChar, Action? callback = null, bool preserveCharacterPositions = false) =>
        StartCoroutine(WriteRoutine, WriteCRT(updateCallback, textToWrite ?? "", timePerChar, callback, preserveCharacterPositions));

    private Action<string>? LabelWriter(IRichTextLabel? label)
    {
        if (label is EngineObject o && o.IsAlive) return text => { if (o.IsAlive) label.Text = text; };
        Log.Error("CustomTextTypewriter - no label to write into; the write completes at once", this);
        return null;
    }

    private static IEnumerator WriteCRT(Action<string>? update, string textToWrite, float timePerChar, Action? callback, bool preserveCharacterPositions)
    {
        if (update == null)
        {
            callback?.Invoke();
            yield break;
        }
        // Kept in double: with floats, a step that ends exactly on a character boundary (0.3 s at 0.1 s a
        // character) would reveal one character more or less by rounding.
        double deltaTime = 0d;
        int currIndex = 0;
        int textLength = textToWrite.Length;
        string fillString = "";
        HashSet<int>? indexSet = null;
        int fillTextSize = 0, fillIndex = 0;
        if (preserveCharacterPositions)
        {
            indexSet = new HashSet<int>();
            fillString = RemoveColorTags(textToWrite, indexSet);
            fillString = AppendAttributeToTag(fillString, SpriteTintAttribute, SpriteTag);
            fillTextSize = fillString.Length;
        }
        while (true)
        {
            if (currIndex >= textLength)
            {
                fillString = "";
                indexSet = null;
                callback?.Invoke();
                yield return null;
                yield break;
            }
            deltaTime += Time.DeltaTime;
            while (deltaTime > timePerChar && currIndex < textLength)
            {
                int from;
                do
                {
                    from = currIndex;
                    currIndex = from + UnitLength(textToWrite, from);
                } while (indexSet != null && indexSet.Contains(from) && currIndex < textLength);
                if (fillIndex < fillTextSize) fillIndex += UnitLength(fillString, fillIndex);
                deltaTime -= timePerChar;
            }
            currIndex = Math.Min(currIndex, textLength);
            fillIndex = Math.Min(fillIndex, fillTextSize);
            update(GenerateText(textToWrite, currIndex, preserveCharacterPositions, fillString, fillIndex));
            yield return null;
        }
    }

    // One step of the reveal: a character, or a whole tag when one starts there.
    private static int UnitLength(string s, int index)
    {
        int tag = TagFieldSize(s, index);
        return tag > 0 ? tag + 1 : 1;
    }

    // ---------------------------------------------------------------- text operations

    /// <summary>0 when position <paramref name="k"/> does not start a tag; otherwise the number of characters
    /// after its "&lt;" up to and including its "&gt;". A tag is a bare name, optionally followed by
    /// name=value attributes; white space right after "&lt;", a second bare word and an "=" right before "&gt;" are not tags.</summary>
    public static int TagFieldSize(string s, int k)
    {
        if (k < 0 || k >= s.Length || s[k] != '<') return 0;
        int p = k + 1, n = 0;
        bool afterEquals = false, spaceRun = false;
        while (p < s.Length)
        {
            n++;
            bool spaceNow = false;
            while (char.IsWhiteSpace(s[p]))
            {
                if (n == 1) return 0;
                if (spaceRun && !spaceNow && !afterEquals) return 0;
                n++;
                spaceRun = true;
                spaceNow = true;
                p++;
                if (p >= s.Length) return 0;
            }
            if (s[p] == '>')
            {
                if (afterEquals || spaceRun && !spaceNow) return 0;
                return n;
            }
            bool isEquals = s[p] == '=';
            p++;
            spaceRun = spaceRun && !afterEquals && !isEquals;
            afterEquals = isEquals;
        }
        return 0;
    }

    /// <summary>The text without its colour tags; the start of every removed tag (a position in
    /// <paramref name="text"/>) goes into <paramref name="indexSet"/>.</summary>
    public static string RemoveColorTags(string text, HashSet<int> indexSet)
    {
        const string open = "<color=", close = "</color>";
        var sb = new StringBuilder(text.Length);
        int q = 0;
        while (true)
        {
            int o = q < text.Length ? text.IndexOf(open, q, StringComparison.Ordinal) : -1;
            int c = q < text.Length ? text.IndexOf(close, q, StringComparison.Ordinal) : -1;
            if (o < 0 && c < 0)
            {
                if (q < text.Length) sb.Append(text, q, text.Length - q);
                return sb.ToString();
            }
            int at = c >= 0 && (o < 0 || c < o) ? c : o;
            indexSet.Add(at);
            sb.Append(text, q, at - q);
            q = at + TagFieldSize(text, at) + 1;
        }
    }

    /// <summary>Inserts a space and <paramref name="attribute"/> right before the "&gt;" of every
    /// <paramref name="tag"/> (at the occurrence itself where no tag can be measured there).</summary>
    public static string AppendAttributeToTag(string text, string attribute, string tag)
    {
        if (string.IsNullOrEmpty(attribute) || string.IsNullOrEmpty(tag) || !text.Contains(tag, StringComparison.Ordinal)) return text;
        var insert = " " + attribute;
        int from = 0;
        while (from < text.Length)
        {
            int at = text.IndexOf(tag, from, StringComparison.Ordinal);
            if (at < 0) break;
            int size = TagFieldSize(text, at);
            int insertAt = at + size;
            text = text.Insert(insertAt, insert);
            // Go on after the inserted attribute, and past this occurrence when the insertion went in
            // front of it (it would be found again for ever).
            from = Math.Max(insertAt + insert.Length, (insertAt <= at ? at + insert.Length : at) + 1);
        }
        return text;
    }

    /// <summary>The first <paramref name="currIndex"/> characters of the text; with preserved positions
    /// followed by the rest of the fill from <paramref name="fillIndex"/> in a transparent colour.</summary>
    public static string GenerateText(string textToWrite, int currIndex, bool preserveCharacterPositions, string fillString, int fillIndex)
    {
        var shown = textToWrite.Substring(0, Math.Clamp(currIndex, 0, textToWrite.Length));
        if (!preserveCharacterPositions) return shown;
        var rest = fillString.Substring(Math.Clamp(fillIndex, 0, fillString.Length));
        return shown + TransparentOpen + rest + TransparentClose;
    }
}
