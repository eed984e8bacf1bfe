/*
 * Turns a ReplayRecord into compact bytes and back. ToBytes has WriteBody lay out the body,
 * deflates it and puts a prefix with the lengths and a hash in front; Save puts the result on
 * disk. Load reads a file and hands its bytes to Parse, which checks the prefix, inflates the body
 * and lets ReadBody rebuild the record. WriteBody and ReadBody must handle the same fields in the
 * same order, and both carry the last update number and pointer position from event to event.
 * Failures thrown inside ReadBody become Parse's error text.
 */
using System.IO.Compression;
using System.Text;

namespace LaneBrawler.Engine.Replay;

/// <summary>
/// The replay file: "LBRP", the format version (2 bytes), the packed length and the unpacked length (4 bytes
/// each), the first 8 bytes of the packed body's SHA-256, then the body, deflated. The body holds the header,
/// the events (update numbers as gaps, positions as whole-pixel steps where they are whole) and the outcome;
/// a 60 s level of a player's clicks packs into a few kilobytes.
/// Reading checks, before anything is believed, the size, the mark, the version, the lengths and the hash,
/// and then every count and string against what is left: a file of another version, a damaged, cut or
/// hostile one is refused with one line, never a trace.
/// </summary>
public static class ReplayFile
{
    /// <summary>Largest file read (a real attempt of an hour packs into well under this).</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Largest unpacked body believed.</summary>
    public const int MaxBodyBytes = 32 << 20;
    /// <summary>
    /// Counted in chars when writing. ReadText allows four bytes for each, which covers UTF-8's
    /// worst case, so a text cut to this limit can be read back.
    /// </summary>
    private const int MaxText = 4096;
    /// <summary>Longest attempt believed: twelve hours of updates (a file claiming more would keep a headless
    /// playback busy for hours).</summary>
    public const int MaxUpdates = 12 * 60 * 60 * 60;
    private static readonly byte[] Mark = "LBRP"u8.ToArray();
    /// <summary>
    /// 22 bytes: mark at 0, version at 4, packed length at 6, body length at 10, hash at 14. Parse
    /// uses these offsets as plain numbers, so a changed prefix must be changed there too.
    /// </summary>
    private const int PrefixBytes = 4 + 2 + 4 + 4 + 8;

    public static byte[] ToBytes(ReplayRecord record)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true)) WriteBody(w, record);
        var packed = new MemoryStream();
        // The deflater writes its last block when disposed, so the packed bytes are complete only
        // after this statement.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            body.WriteTo(deflate);
        byte[] p = packed.ToArray();
        var file = new MemoryStream(PrefixBytes + p.Length);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Mark);
            w.Write((ushort)ReplayRecord.FormatVersion);
            w.Write(p.Length);
            w.Write((int)body.Length);
            // The hash covers the packed bytes, which lets Parse check it before inflating
            // anything.
            w.Write(Sha256.HashData(p), 0, 8);
            w.Write(p);
        }
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all (a temporary file renamed into place).</summary>
    public static void Save(ReplayRecord record, string path)
    {
        var bytes = ToBytes(record);
        // The temporary file sits beside the target, so the move is a rename within one folder. If
        // writing fails, the exception reaches the caller and a replay already at the path is
        // untouched.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a replay file; null with a one-line reason when it cannot be believed.</summary>
    public static ReplayRecord? Load(string path, out string error)
    {
        try
        {
            if (Directory.Exists(path)) { error = $"{Shown(path)}: is a folder, not a replay file"; return null; }
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"{Shown(path)}: no such file"; return null; }
            // Checked from the file's size, before its bytes are loaded into memory; Parse repeats
            // the limit for callers that bring their own bytes.
            if (info.Length > MaxFileBytes) { error = $"{Shown(path)}: {info.Length} bytes is larger than a replay can be (the limit is {MaxFileBytes})"; return null; }
            var bytes = File.ReadAllBytes(path);
            var record = Parse(bytes, out error);
            if (record == null) error = $"{Shown(path)}: {error}";
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{Shown(path)}: cannot be read ({LogText.Reason(e)})";
            return null;
        }
    }

    /// <summary>Reads a replay from its bytes; null with a one-line reason.</summary>
    public static ReplayRecord? Parse(byte[] bytes, out string error)
    {
        error = "";
        if (bytes.Length > MaxFileBytes) { error = $"{bytes.Length} bytes is larger than a replay can be"; return null; }
        // The length test must come first: it keeps this slice and the fixed offsets read below
        // inside the array.
        if (bytes.Length < PrefixBytes || !bytes.AsSpan(0, 4).SequenceEqual(Mark)) { error = "not a replay file"; return null; }
        int version = BitConverter.ToUInt16(bytes, 4);
        if (version != ReplayRecord.FormatVersion) { error = $"replay format {version}, but this game reads format {ReplayRecord.FormatVersion}"; return null; }
        int packedLength = BitConverter.ToInt32(bytes, 6);
        int bodyLength = BitConverter.ToInt32(bytes, 10);
        // The body length sizes the array allocated below, so it is bounded here.
        if (packedLength < 0 || bodyLength < 0 || bodyLength > MaxBodyBytes) { error = "damaged: impossible lengths"; return null; }
        // A 122-byte file must claim exactly 100 packed bytes: a claim of 150 reports it as cut
        // short, a claim of 80 as having extra bytes.
        if (packedLength != bytes.Length - PrefixBytes)
        {
            error = packedLength > bytes.Length - PrefixBytes ? "cut short (truncated)" : "damaged: bytes after its end";
            return null;
        }
        var packed = bytes.AsSpan(PrefixBytes);
        if (!Sha256.HashData(packed).AsSpan(0, 8).SequenceEqual(bytes.AsSpan(14, 8))) { error = "damaged: its check sum does not match"; return null; }
        byte[] body = new byte[bodyLength];
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(bytes, PrefixBytes, packedLength), CompressionMode.Decompress);
            int read = 0;
            // A deflate stream may return fewer bytes than asked for, so reading goes on until the
            // body is full or the stream ends with 0.
            while (read < bodyLength)
            {
                int n = inflate.Read(body, read, bodyLength - read);
                if (n == 0) break;
                read += n;
            }
            // The extra ReadByte finds a stream that unpacks to more than the prefix claimed;
            // without it the surplus would be ignored silently.
            if (read != bodyLength || inflate.ReadByte() != -1) { error = "damaged: its body has the wrong length"; return null; }
            using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
            var record = ReadBody(r);
            if (r.BaseStream.Position != r.BaseStream.Length) { error = "damaged: bytes after its end"; return null; }
            return record;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException or DecoderFallbackException)
        {
            error = $"damaged: {e.Message.TrimEnd('.')}";
            return null;
        }
    }

    /// <summary>
    /// The fields carry no names or tags, so a change here needs the same change in ReadBody, and a
    /// new FormatVersion so that Parse refuses files with the former layout.
    /// </summary>
    private static void WriteBody(BinaryWriter w, ReplayRecord record)
    {
        var h = record.Header;
        Text(w, h.GameVersion);
        w.Write(h.Seed); w.Write(h.RandomState); w.Write(h.RandomIncrement);
        w.Write(h.ScaledTime); w.Write(h.RealTime); w.Write(h.FrameCount); w.Write(h.TimeScale); w.Write(h.FixedDeltaTime);
        w.Write(h.ScreenWidth); w.Write(h.ScreenHeight); w.Write(h.HasKeyboard);
        w.Write7BitEncodedInt(h.Info.Count);
        foreach (var (k, v) in h.Info) { Text(w, k); Text(w, v); }
        w.Write7BitEncodedInt(h.Saves.Count);
        foreach (var s in h.Saves)
        {
            Text(w, s.Key);
            // 0 marks a key that has no value, and nothing follows it. ReadBody depends on the
            // same meaning, so no PrefKind may be 0.
            w.Write((byte)(s.Kind is { } k ? (int)k : 0));
            switch (s.Kind)
            {
                case PrefKind.Int: w.Write(s.Int); break;
                case PrefKind.Float: w.Write(s.Float); break;
                case PrefKind.String: Text(w, s.Text ?? ""); break;
            }
        }
        w.Write7BitEncodedInt(record.Events.Count);
        int update = 0;
        float x = 0, y = 0;
        foreach (var e in record.Events)
        {
            // Events must be in update order: updates 100, 100, 160 are stored as 100, 0, 60. A
            // step backwards gives a negative gap, which ReadBody refuses.
            w.Write7BitEncodedInt(e.Update - update);
            update = e.Update;
            switch (e.Kind)
            {
                case ReplayEventKind.Move:
                    // Whole-pixel steps (what a mouse gives) as two small numbers, anything else exactly.
                    float dx = e.X - x, dy = e.Y - y;
                    // The previous position must be whole too, because the reader adds the step to
                    // it. Going from (100, 200) to (97, 204) stores -3 and 4; otherwise the tag's
                    // high bit is set and both floats are written in full.
                    bool whole = IsWhole(e.X) && IsWhole(e.Y) && IsWhole(x) && IsWhole(y);
                    w.Write((byte)(whole ? e.Kind : e.Kind | (ReplayEventKind)0x80));
                    if (whole) { ZigZag(w, (int)dx); ZigZag(w, (int)dy); }
                    else { w.Write(e.X); w.Write(e.Y); }
                    // Updated after both forms, as ReadBody does, so that the next step starts
                    // from the same position on both sides.
                    x = e.X; y = e.Y;
                    break;
                case ReplayEventKind.Scroll: w.Write((byte)e.Kind); w.Write(e.X); break;
                case ReplayEventKind.Screen: w.Write((byte)e.Kind); w.Write7BitEncodedInt(e.A); w.Write7BitEncodedInt(e.B); break;
                case ReplayEventKind.Down or ReplayEventKind.Hold or ReplayEventKind.KeyPress or ReplayEventKind.KeyDown
                    or ReplayEventKind.KeyUp or ReplayEventKind.Keyboard:
                    w.Write((byte)e.Kind); w.Write7BitEncodedInt(e.A); break;
                case ReplayEventKind.Button: w.Write((byte)e.Kind); Text(w, e.Name ?? ""); break;
                // Kinds that land here store only their tag. A new kind with data needs its own
                // case here and a matching one in ReadBody.
                default: w.Write((byte)e.Kind); break;
            }
        }
        var o = record.Outcome;
        w.Write7BitEncodedInt(o.Updates);
        w.Write(o.FinalHash);
        Text(w, o.Result); Text(w, o.ReportLine); Text(w, o.Error);
    }

    private static ReplayRecord ReadBody(BinaryReader r)
    {
        // Evaluated anew at each call, so each count is compared with the bytes remaining at that
        // point.
        long left() => r.BaseStream.Length - r.BaseStream.Position;
        string version = ReadText(r);
        ulong seed = r.ReadUInt64(), state = r.ReadUInt64(), inc = r.ReadUInt64();
        double scaled = r.ReadDouble(), real = r.ReadDouble();
        int frameCount = r.ReadInt32();
        float scale = r.ReadSingle(), fixedDt = r.ReadSingle();
        int width = r.ReadInt32(), height = r.ReadInt32();
        bool keyboard = r.ReadBoolean();
        if (width < 1 || height < 1 || width > 1 << 16 || height > 1 << 16) throw new FormatException("impossible screen size");
        if (!double.IsFinite(scaled) || !double.IsFinite(real) || !float.IsFinite(scale) || !float.IsFinite(fixedDt) || scale < 0 || scale > 100)
            throw new FormatException("impossible clocks");
        var info = new List<KeyValuePair<string, string>>();
        // Two bytes is the least a pair can take, one length byte for each empty text. A saved
        // value needs a key length and a kind, an event a gap and a tag.
        for (int i = 0, n = Count(r, left(), 2); i < n; i++) info.Add(new(ReadText(r), ReadText(r)));
        var saves = new List<SavedValue>();
        for (int i = 0, n = Count(r, left(), 2); i < n; i++)
        {
            string key = ReadText(r);
            int kind = r.ReadByte();
            saves.Add(kind switch
            {
                0 => new SavedValue(key, null),
                (int)PrefKind.Int => new SavedValue(key, PrefKind.Int, Int: r.ReadInt32()),
                (int)PrefKind.Float => new SavedValue(key, PrefKind.Float, Float: r.ReadSingle()),
                (int)PrefKind.String => new SavedValue(key, PrefKind.String, Text: ReadText(r)),
                _ => throw new FormatException($"unknown kind of saved value {kind}"),
            });
        }
        int count = Count(r, left(), 2);
        var events = new List<ReplayEvent>(count);
        int update = 0;
        float x = 0, y = 0;
        for (int i = 0; i < count; i++)
        {
            int gap = r.Read7BitEncodedInt();
            // Compares by subtraction because adding first could overflow and wrap to a negative
            // update number.
            if (gap < 0 || update > int.MaxValue - gap) throw new FormatException("impossible update number");
            update += gap;
            byte tag = r.ReadByte();
            // The low seven bits are the kind; the high bit tells a move with exact floats from
            // one with whole-pixel steps.
            var kind = (ReplayEventKind)(tag & 0x7F);
            ReplayEvent e = kind switch
            {
                ReplayEventKind.Move when (tag & 0x80) == 0 => new ReplayEvent(update, kind, X: x + ReadZigZag(r), Y: y + ReadZigZag(r)),
                ReplayEventKind.Move => new ReplayEvent(update, kind, X: r.ReadSingle(), Y: r.ReadSingle()),
                ReplayEventKind.Scroll => new ReplayEvent(update, kind, X: r.ReadSingle()),
                ReplayEventKind.Screen => new ReplayEvent(update, kind, A: r.Read7BitEncodedInt(), B: r.Read7BitEncodedInt()),
                ReplayEventKind.Down or ReplayEventKind.Hold or ReplayEventKind.KeyPress or ReplayEventKind.KeyDown
                    or ReplayEventKind.KeyUp or ReplayEventKind.Keyboard => new ReplayEvent(update, kind, A: r.Read7BitEncodedInt()),
                ReplayEventKind.Button => new ReplayEvent(update, kind, Name: ReadText(r)),
                ReplayEventKind.Up or ReplayEventKind.FocusLost or ReplayEventKind.Pause or ReplayEventKind.Resume => new ReplayEvent(update, kind),
                _ => throw new FormatException($"unknown event {tag}"),
            };
            // The switch above matched only the low seven bits, so a flagged tag of another kind,
            // such as a scroll, is caught here.
            if ((tag & 0x80) != 0 && kind != ReplayEventKind.Move) throw new FormatException($"unknown event {tag}");
            if (kind == ReplayEventKind.Move)
            {
                if (!float.IsFinite(e.X) || !float.IsFinite(e.Y)) throw new FormatException("impossible pointer position");
                x = e.X; y = e.Y;
            }
            if (kind == ReplayEventKind.Screen && (e.A < 1 || e.B < 1 || e.A > 1 << 16 || e.B > 1 << 16)) throw new FormatException("impossible screen size");
            if (kind == ReplayEventKind.Scroll && !float.IsFinite(e.X)) throw new FormatException("impossible scroll");
            events.Add(e);
        }
        int updates = r.Read7BitEncodedInt();
        // Gaps are never negative, so update now holds the last event's number; an event on the
        // final update itself is allowed.
        if (updates < update) throw new FormatException("events after the attempt's end");
        if (updates > MaxUpdates) throw new FormatException("an attempt longer than twelve hours");
        // Arguments are evaluated left to right, so their order here is the order in the file:
        // hash, result, report line, error.
        var outcome = new ReplayOutcome(updates, r.ReadUInt64(), ReadText(r), ReadText(r), ReadText(r));
        var header = new ReplayHeader
        {
            GameVersion = version, Seed = seed, RandomState = state, RandomIncrement = inc, ScaledTime = scaled, RealTime = real,
            FrameCount = frameCount, TimeScale = scale, FixedDeltaTime = fixedDt, ScreenWidth = width, ScreenHeight = height,
            HasKeyboard = keyboard, Info = info, Saves = saves,
        };
        return new ReplayRecord { Header = header, Events = events, Outcome = outcome };
    }

    /// <summary>A count that the bytes left could hold (each item takes at least <paramref name="minBytes"/>).</summary>
    private static int Count(BinaryReader r, long left, int minBytes)
    {
        // The product is taken as a long so a huge count cannot wrap past the test. With 10 bytes
        // left and 2 per item, 5 passes and 6 is refused.
        int n = r.Read7BitEncodedInt();
        if (n < 0 || (long)n * minBytes > left) throw new FormatException("a count larger than the file");
        return n;
    }

    private static void Text(BinaryWriter w, string s) => w.Write(s.Length > MaxText ? s[..MaxText] : s);

    private static string ReadText(BinaryReader r)
    {
        // The length comes first: check it before the reader allocates for it.
        long at = r.BaseStream.Position;
        // This is the byte length that ReadString expects in front of its text. The position is
        // set back afterwards so ReadString can read it again, which needs a seekable stream.
        int bytes = r.Read7BitEncodedInt();
        if (bytes < 0 || bytes > MaxText * 4 || bytes > r.BaseStream.Length - r.BaseStream.Position) throw new FormatException("a text longer than the file");
        r.BaseStream.Position = at;
        return r.ReadString();
    }

    /// <summary>
    /// Below 2^24 a float holds each integer exactly, so steps add up without rounding. NaN fails
    /// the first test and infinity the second.
    /// </summary>
    private static bool IsWhole(float v) => v == MathF.Round(v) && MathF.Abs(v) < 1 << 24;
    /// <summary>
    /// Folds the sign into the lowest bit so small steps either way stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3, and -64 to 63 fit in one byte. Plain negative numbers would take five.
    /// </summary>
    private static void ZigZag(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));
    /// <summary>
    /// Undoes ZigZag: 5 halves to 2, and its odd bit flips all the bits, giving -3. The unsigned
    /// shift keeps values with the top bit set correct.
    /// </summary>
    private static int ReadZigZag(BinaryReader r) { int v = r.Read7BitEncodedInt(); return (int)((uint)v >> 1) ^ -(v & 1); }

    /// <summary>
    /// Messages show only the last part of the path, with a trailing separator trimmed first so a
    /// folder still has a name. A root has none and is shown whole.
    /// </summary>
    private static string Shown(string path) =>
        LogText.Value(Path.GetFileName(Path.TrimEndingDirectorySeparator(path)) is { Length: > 0 } name ? name : path);
}
