/*
 * Turns a Replay into the bytes of a replay file and back. Write emits the header and then the
 * body that WriteBody encodes through BodyWriter; Read checks the outer frame, lets ReadHeader
 * fill the start values and ReadBody add the frames, inputs and checksums. WriteBody and ReadBody
 * must mirror each other field for field, since the body carries no names or lengths that would
 * let a reader skip anything. Both also carry the last frame time, time scale and steering point
 * from frame to frame, starting from the same values. A file that fails a check yields null and a
 * one-line problem, not a half-filled Replay.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Harrowmeade.Platform;

namespace Harrowmeade.Game;

/// <summary>
/// The replay file: an 8-byte mark, the format version, a short text header of <c>key=value</c> lines (readable
/// with any text tool), then the frames, inputs and checksums as a deflated binary body with its own checksum.
/// Reading treats the file as outside input: every size is checked against a bound before anything is allocated,
/// every value against its range, and nothing in the file names a type or a field to create.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".hmreplay";
    /// <summary>
    /// Stored in 16 bits and compared for equality in Read, so a change to the layout of header or
    /// body needs a new number.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Steering points are kept on a grid of 1/64 unit (a tenth of a ball's width): the live match steers to
    /// the same grid point, so what the file holds is exactly what was played.</summary>
    public const float PointQuantum = 64f;

    /// <summary>The window's frame times are whole multiples of 1/16384 s (61 µs), which the file stores in a few bits.</summary>
    public const float FrameTimeQuantum = 16384f;

    // Bounds far beyond a real replay (an hour is well under 1 MB); anything larger is not ours.
    public const long MaxFileBytes = 32L * 1024 * 1024;
    private const int MaxHeaderBytes = 16 * 1024;
    /// <summary>
    /// Limits the buffer Read allocates for the unpacked body. MaxFileBytes cannot do that alone,
    /// because deflated data may unpack to many times its size.
    /// </summary>
    private const int MaxBodyBytes = 256 * 1024 * 1024;
    /// <summary>About 460 hours of frames at 60 fps.</summary>
    public const int MaxFrames = 100_000_000;
    public const int MaxEventsPerFrame = 1024;
    /// <summary>
    /// In grid steps: 8,388,608 / 64 = 131,072 units either way. A float holds whole numbers of
    /// this size exactly, so a grid point survives the trip to steps and back unchanged.
    /// </summary>
    private const int MaxPointQuanta = 1 << 23;

    private static ReadOnlySpan<byte> Mark => "HMREPLAY"u8;

    public static Vector3 QuantisePoint(Vector3 p) => new(Quantise(p.X), Quantise(p.Y), Quantise(p.Z));

    /// <summary>
    /// Rounds to the nearest grid step and clamps: 1.01 * 64 = 64.64 becomes 65, which is 1.015625.
    /// A second pass gives the same value. NaN and infinities become 0, since they have no grid
    /// point.
    /// </summary>
    private static float Quantise(float v) =>
        float.IsFinite(v) ? Math.Clamp(MathF.Round(v * PointQuantum), -MaxPointQuanta, MaxPointQuanta) / PointQuantum : 0;

    /// <summary>A frame time on the file's grid, as the window hands it to the engine.</summary>
    public static float QuantiseFrameTime(float dt) => float.IsFinite(dt) && dt > 0 ? MathF.Round(dt * FrameTimeQuantum) / FrameTimeQuantum : 0;

    // ---- writing ----

    public static byte[] Write(Replay r)
    {
        // Numbers are written and parsed with the invariant culture, so a file reads the same on a
        // machine that uses a decimal comma.
        var inv = CultureInfo.InvariantCulture;
        var header = new StringBuilder();
        // ParseHeader splits at line feeds and then at the first '=', so a value may contain '='
        // but a line feed in it would break the header.
        void H(string k, string v) => header.Append(k).Append('=').Append(v).Append('\n');
        H("game", TextLine.Of(r.GameVersion));
        H("date", r.DateUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", inv));
        H("level", r.Level.ToString(inv));
        H("faction", ((int)r.Faction).ToString(inv));
        H("sandbox", r.Sandbox ? "1" : "0");
        H("autoplay", r.Autoplay ? "1" : "0");
        H("seed", r.Random.Seed.ToString(inv));
        H("samples", r.Random.Samples.ToString(inv));
        // "R" writes enough digits to get the same float back. The clock a playback starts from
        // must match exactly, or its physics steps would fall in different frames.
        H("time_scale", r.StartTimeScale.ToString("R", inv));
        H("step_time_owed", r.StartStepTimeOwed.ToString("R", inv));
        // The body does not repeat this count: ReadBody runs its frame loop exactly this many
        // times.
        H("frames", r.FrameCount.ToString(inv));
        H("physics_steps", r.PhysicsSteps.ToString(inv));
        H("result", TextLine.Of(r.Result));
        H("kills", r.Kills.ToString(inv));
        H("captures", r.Captures.ToString(inv));
        H("match_seconds", r.MatchSeconds.ToString("0.###", inv));
        // Stored under the field's key, so the reader finds each value by name and not by its
        // place in the header.
        for (int i = 0; i < ReplayProfile.Fields.Count; i++)
            H("profile." + ReplayProfile.Fields[i].Key, r.Profile[i].ToString("R", inv));
        byte[] headerBytes = Encoding.UTF8.GetBytes(header.ToString());

        byte[] body = WriteBody(r);
        using var packed = new MemoryStream();
        // The inner using must end before packed is read: disposing the deflate stream writes its
        // last block. leaveOpen keeps packed usable afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(body);

        using var file = new MemoryStream();
        file.Write(Mark);
        // One buffer serves all fixed-size fields, little-endian. In file order they are: mark (8
        // bytes), format (2), header length (4), header, packed length (4), unpacked length (4),
        // body checksum (4), packed body.
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(word, FormatVersion);
        file.Write(word[..2]);
        BinaryPrimitives.WriteInt32LittleEndian(word, headerBytes.Length);
        file.Write(word);
        file.Write(headerBytes);
        BinaryPrimitives.WriteInt32LittleEndian(word, (int)packed.Length);
        file.Write(word);
        BinaryPrimitives.WriteInt32LittleEndian(word, body.Length);
        file.Write(word);
        // Taken over the unpacked body, so Read can compare it only after inflating.
        BinaryPrimitives.WriteUInt32LittleEndian(word, ReplayChecksum.OfBytes(body));
        file.Write(word);
        // Writing left the position at the end, and CopyTo copies from the position onwards;
        // without the rewind no body would reach the file.
        packed.Position = 0;
        packed.CopyTo(file);
        return file.ToArray();
    }

    private static byte[] WriteBody(Replay r)
    {
        using var w = new BodyWriter();
        // NaN matches no ordinary frame time, so the first frame stores its own. The scale starts
        // from the header's value, so the first frame stores one only if it differs.
        float lastDt = float.NaN, lastScale = r.StartTimeScale;
        Vector3 lastPoint = Vector3.Zero;
        for (int f = 0; f < r.FrameCount; f++)
        {
            float dt = r.FrameTimes[f], scale = r.FrameScales[f];
            var events = r.EventsOf(f);
            // Code 0 repeats the previous frame time, 1 announces a raw float, and k + 2 stands
            // for k steps of the frame time grid. A frame of 273/16384 s (about 16.7 ms) gets code
            // 275; the next frame of the same length gets 0.
            ulong code;
            if (BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(lastDt)) code = 0;
            else if (dt >= 0 && dt * FrameTimeQuantum is float k && k == MathF.Floor(k) && k < (1 << 20)) code = (ulong)k + 2;
            else code = 1;
            // Compared by bits, which tell 0 from -0, so the scale comes back exactly as recorded.
            bool scaleChanged = BitConverter.SingleToInt32Bits(scale) != BitConverter.SingleToInt32Bits(lastScale);
            // Bit 0 says inputs follow, bit 1 says a scale follows, the rest is the code. Code 275
            // without flags gives 1100, two bytes; an unchanged frame without inputs is a single
            // zero byte. ReadBody expects what follows in this order: frame time, scale, input
            // count, inputs.
            w.Varint((code << 2) | (scaleChanged ? 2ul : 0) | (events.Length > 0 ? 1ul : 0));
            if (code == 1) w.Float(dt);
            if (scaleChanged) w.Float(scale);
            // Must come before the continue below: a frame without inputs still is the one the
            // next frame is compared with.
            lastDt = dt;
            lastScale = scale;
            if (events.Length == 0) continue;
            w.Varint((ulong)events.Length);
            foreach (var e in events)
            {
                w.Byte((byte)e.Kind);
                switch (e.Kind)
                {
                    // Points are stored as differences in grid steps from the last steering point,
                    // which may lie many frames back. Moving x from 1 to 1.25 is 80 - 64 = 16
                    // steps and takes one byte.
                    case ReplayEventKind.SteerPoint:
                        w.Signed(Quanta(e.Point.X) - Quanta(lastPoint.X));
                        w.Signed(Quanta(e.Point.Y) - Quanta(lastPoint.Y));
                        w.Signed(Quanta(e.Point.Z) - Quanta(lastPoint.Z));
                        lastPoint = e.Point;
                        break;
                    case ReplayEventKind.SteerState: w.Byte((byte)e.Flags); break;
                    case ReplayEventKind.Zoom: w.Float(e.Value); break;
                    case ReplayEventKind.TimeControl:
                        w.Byte((byte)e.Flags);
                        w.Byte((byte)e.Count);
                        break;
                }
            }
        }
        w.Varint((ulong)r.Checksums.Count);
        foreach (uint c in r.Checksums) w.UInt(c);
        w.UInt(r.EndChecksum);
        return w.ToArray();
    }

    /// <summary>
    /// Exact for points that came from QuantisePoint. Any other point would be rounded here, and
    /// playback would steer to a different place than the match did.
    /// </summary>
    private static long Quanta(float v) => (long)MathF.Round(v * PointQuantum);

    // ---- reading ----

    /// <summary>The replay in the file, or null with one line that says why it cannot be played.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { problem = "there is no replay file " + path; return null; }
            if (!DataFiles.IsRegularWithContent(path)) { problem = "the replay file " + path + " is empty or not a regular file"; return null; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Measured on the opened stream and before the buffer is allocated, so the length
            // checked is that of the file about to be read.
            if (stream.Length > MaxFileBytes) { problem = $"the replay file {path} has {stream.Length} bytes, more than a replay can have"; return null; }
            bytes = new byte[stream.Length];
            // Throws if the file ends before the measured length; that exception is an
            // IOException, so the catch below turns it into a problem line.
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "the replay file " + path + " cannot be read: " + TextLine.Of(e.Message);
            return null;
        }
        return Read(bytes, out problem);
    }

    /// <summary>
    /// Walks the bytes with one position, at, and compares each length with what remains before
    /// slicing by it. Empty and oversized input is checked here as well, because callers can come
    /// in without a path.
    /// </summary>
    public static Replay? Read(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0) { problem = "the replay file is empty"; return null; }
        if (bytes.Length > MaxFileBytes) { problem = "the replay file is larger than a replay can be"; return null; }
        if (bytes.Length < Mark.Length || !bytes[..Mark.Length].SequenceEqual(Mark)) { problem = "this is not a Harrowmeade replay"; return null; }
        int at = Mark.Length;
        // Two bytes of format and four of header length.
        if (bytes.Length < at + 6) { problem = "the replay file is cut short"; return null; }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 2)..]);
        at += 6;
        if (headerLength < 0 || headerLength > MaxHeaderBytes) { problem = "the replay's header is damaged"; return null; }
        if (bytes.Length - at < headerLength) { problem = "the replay file is cut short"; return null; }
        string headerText;
        // The second argument makes invalid UTF-8 throw; the default would quietly put replacement
        // characters into the values.
        try { headerText = new UTF8Encoding(false, true).GetString(bytes.Slice(at, headerLength)); }
        catch (DecoderFallbackException) { problem = "the replay's header is damaged"; return null; }
        at += headerLength;
        // Parsed before the format is judged, so that the refusal below can name the version that
        // made the replay.
        var header = ParseHeader(headerText);
        if (header is null) { problem = "the replay's header is damaged"; return null; }
        header.TryGetValue("game", out string? game);
        if (format != FormatVersion || game != Harrowmeade.Platform.AppVersion.Current)
        {
            problem = "this replay was made by version " + Shorten(game ?? "unknown") + " (replay format " + format + "); this is version "
                + Harrowmeade.Platform.AppVersion.Current + ", which plays only its own replays";
            return null;
        }

        var replay = new Replay { GameVersion = game };
        problem = ReadHeader(header, replay);
        if (problem is not null) return null;

        // Three four-byte fields: packed length, unpacked length and checksum.
        if (bytes.Length - at < 12) { problem = "the replay file is cut short"; return null; }
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        int bodyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
        uint bodySum = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 8)..]);
        at += 12;
        if (packedLength < 0 || bodyLength < 0 || bodyLength > MaxBodyBytes) { problem = "the replay is damaged (its sizes are impossible)"; return null; }
        // Together with the next check this makes the packed body fill the rest of the file
        // exactly.
        if (bytes.Length - at < packedLength) { problem = "the replay file is cut short"; return null; }
        if (bytes.Length - at > packedLength) { problem = "the replay is damaged (bytes after its end)"; return null; }

        byte[] body = new byte[bodyLength];
        try
        {
            using var input = new MemoryStream(bytes.Slice(at, packedLength).ToArray(), writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            // A single Read from a deflate stream may return fewer bytes than asked. This call
            // goes on until the buffer is full and throws if the data ends first.
            inflate.ReadAtLeast(body, bodyLength, throwOnEndOfStream: true);
            // One byte more than it declared means the body is not what the header says.
            if (inflate.ReadByte() != -1) { problem = "the replay is damaged (its body is longer than it says)"; return null; }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            problem = "the replay is damaged (its body does not unpack)";
            return null;
        }
        // A matching sum shows only that the body is the one the sum was made from; ReadBody still
        // checks the range of its values.
        if (ReplayChecksum.OfBytes(body) != bodySum) { problem = "the replay is damaged (its body checksum is wrong)"; return null; }
        problem = ReadBody(body, replay, declaredFrames: replay.FrameCapacityHint);
        return problem is null ? replay : null;
    }

    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>
    /// Returns null for a line without '=' or with an empty key, and for a repeated key, which
    /// would leave two candidates for one value. Empty lines are skipped, as the final line feed
    /// produces one. In "a=b=c" the value is "b=c". Unknown keys stay in the map, and ReadHeader
    /// ignores them.
    /// </summary>
    private static Dictionary<string, string>? ParseHeader(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return null;
            if (!map.TryAdd(line[..eq], line[(eq + 1)..])) return null;
        }
        return map;
    }

    /// <summary>
    /// Fills r and returns null on success, otherwise the problem. A missing key looks up as null,
    /// which fails to parse, so a missing line is refused like a malformed one.
    /// </summary>
    private static string? ReadHeader(Dictionary<string, string> h, Replay r)
    {
        var inv = CultureInfo.InvariantCulture;
        // Only a leading sign is allowed: spaces and digit separators fail. The value is assigned
        // even on failure, which does no harm because the caller then drops the Replay.
        bool Int(string key, int min, int max, out int value) =>
            int.TryParse(h.GetValueOrDefault(key), NumberStyles.AllowLeadingSign, inv, out value) && value >= min && value <= max;
        bool Long(string key, long min, long max, out long value) =>
            long.TryParse(h.GetValueOrDefault(key), NumberStyles.AllowLeadingSign, inv, out value) && value >= min && value <= max;
        bool Float(string key, float min, float max, out float value) =>
            float.TryParse(h.GetValueOrDefault(key), NumberStyles.Float, inv, out value) && float.IsFinite(value) && value >= min && value <= max;

        // The quoted Z is plain text to the parser, so the styles have to say that the time is UTC
        // and must stay UTC instead of turning into local time.
        if (!DateTime.TryParseExact(h.GetValueOrDefault("date"), "yyyy-MM-dd'T'HH:mm:ss'Z'", inv, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            return "the replay's header is damaged (date)";
        r.DateUtc = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        if (!Int("level", 0, int.MaxValue, out r.Level)) return "the replay's header is damaged (level)";
        if (!Int("faction", (int)Fractions.Red, (int)Fractions.White, out int faction)) return "the replay's header is damaged (faction)";
        r.Faction = (Fractions)faction;
        if (!Int("sandbox", 0, 1, out int sandbox)) return "the replay's header is damaged (sandbox)";
        r.Sandbox = sandbox == 1;
        if (!Int("autoplay", 0, 1, out int autoplay)) return "the replay's header is damaged (autoplay)";
        r.Autoplay = autoplay == 1;
        if (!Int("seed", int.MinValue, int.MaxValue, out int seed) || !Long("samples", 0, Harrowmeade.Platform.GameRandom.MaxRestorableSamples, out long samples))
            return "the replay's header is damaged (generator)";
        r.Random = new Harrowmeade.Platform.GameRandomState(seed, samples);
        if (!Float("time_scale", 0, 100, out r.StartTimeScale) || !Float("step_time_owed", 0, 1, out r.StartStepTimeOwed))
            return "the replay's header is damaged (clock)";
        if (!Int("frames", 0, MaxFrames, out int frames)) return "the replay's header is damaged (frames)";
        // Carried over to ReadBody, which has no other source for the number of frames.
        r.FrameCapacityHint = frames;
        if (!Long("physics_steps", 0, (long)MaxFrames * 1000, out r.PhysicsSteps)) return "the replay's header is damaged (steps)";
        string result = h.GetValueOrDefault("result") ?? "";
        if (result is not ("win" or "defeat" or "running")) return "the replay's header is damaged (result)";
        r.Result = result;
        if (!Int("kills", 0, int.MaxValue, out r.Kills) || !Int("captures", 0, int.MaxValue, out r.Captures)
            || !Float("match_seconds", 0, 1e9f, out r.MatchSeconds))
            return "the replay's header is damaged (counters)";
        // Index i ties each value to its field in r.Profile, so the array follows the order of
        // Fields whatever the order of the header lines.
        for (int i = 0; i < ReplayProfile.Fields.Count; i++)
        {
            var f = ReplayProfile.Fields[i];
            if (!double.TryParse(h.GetValueOrDefault("profile." + f.Key), NumberStyles.Float, inv, out double v) || !ReplayProfile.Fits(f.Type, v))
                return "the replay's header is damaged (profile value " + f.Key + ")";
            r.Profile[i] = v;
        }
        return null;
    }

    /// <summary>
    /// Decodes what WriteBody wrote and returns null on success. The variables before the loop hold
    /// the values that a frame or point may leave out or build on, so they must outlive a single
    /// frame.
    /// </summary>
    private static string? ReadBody(byte[] body, Replay r, int declaredFrames)
    {
        var rd = new BodyReader(body);
        float dt = float.NaN, scale = r.StartTimeScale;
        Vector3 lastPoint = Vector3.Zero;
        long px = 0, py = 0, pz = 0;
        // The declared count may reach 100 million in a file with a tiny body, so room is reserved
        // for 1,048,576 frames at most (nearly five hours at 60 fps). Longer replays let the lists
        // grow.
        r.FrameTimes.Capacity = Math.Min(declaredFrames, 1 << 20);
        r.FrameScales.Capacity = r.FrameTimes.Capacity;
        for (int f = 0; f < declaredFrames; f++)
        {
            if (!rd.Varint(out ulong head)) return Cut;
            // A head of 1100 gives code 275, hence 273 grid steps. Code 0 leaves dt as it was,
            // which is why the first frame may not use it: dt is still NaN there.
            ulong code = head >> 2;
            if (code == 1) { if (!rd.Float(out dt)) return Cut; }
            else if (code >= 2) { if (code - 2 >= 1 << 20) return Damaged("frame time"); dt = (code - 2) / FrameTimeQuantum; }
            else if (f == 0) return Damaged("first frame");
            // Applies to raw and grid times alike: 16384 steps make exactly 1 s and pass, 16385 do
            // not.
            if (!float.IsFinite(dt) || dt < 0 || dt > 1) return Damaged("frame time");
            if ((head & 2) != 0)
            {
                if (!rd.Float(out scale)) return Cut;
                if (!float.IsFinite(scale) || scale < 0 || scale > 100) return Damaged("time scale");
            }
            // Comes before the inputs, because AddEvent attaches an input to the last frame added.
            r.AddFrame(dt, scale);
            if ((head & 1) == 0) continue;
            if (!rd.Varint(out ulong n)) return Cut;
            // The flag in the head promised inputs, so a count of zero contradicts it.
            if (n == 0 || n > MaxEventsPerFrame) return Damaged("inputs");
            for (ulong i = 0; i < n; i++)
            {
                if (!rd.Byte(out byte kind)) return Cut;
                switch ((ReplayEventKind)kind)
                {
                    case ReplayEventKind.SteerPoint:
                        if (!rd.Signed(out long dx) || !rd.Signed(out long dy) || !rd.Signed(out long dz)) return Cut;
                        // Summed as whole grid steps and divided only for the finished point, so
                        // long drags gather no rounding error.
                        px += dx; py += dy; pz += dz;
                        if (Math.Abs(px) > MaxPointQuanta || Math.Abs(py) > MaxPointQuanta || Math.Abs(pz) > MaxPointQuanta) return Damaged("steering point");
                        lastPoint = new Vector3(px / PointQuantum, py / PointQuantum, pz / PointQuantum);
                        r.AddEvent(new ReplayEvent(ReplayEventKind.SteerPoint, Point: lastPoint));
                        break;
                    case ReplayEventKind.SteerState:
                        if (!rd.Byte(out byte flags)) return Cut;
                        // Two flag bits, 1 and 2, so 3 with both set is the highest value.
                        if (flags > 3) return Damaged("steering state");
                        r.AddEvent(new ReplayEvent(ReplayEventKind.SteerState, Flags: flags));
                        break;
                    case ReplayEventKind.Zoom:
                        if (!rd.Float(out float zoom)) return Cut;
                        if (!float.IsFinite(zoom) || zoom <= 0 || zoom > 100) return Damaged("zoom");
                        r.AddEvent(new ReplayEvent(ReplayEventKind.Zoom, Value: zoom));
                        break;
                    case ReplayEventKind.TimeControl:
                        if (!rd.Byte(out byte action) || !rd.Byte(out byte phase)) return Cut;
                        // Speed actions start at SpeedAction, one per entry of SpeedSteps, so the
                        // last valid action is one below this sum.
                        if (action >= MatchKeys.SpeedAction + MatchKeys.SpeedSteps.Length || phase > 1) return Damaged("time control");
                        r.AddEvent(new ReplayEvent(ReplayEventKind.TimeControl, Flags: action, Count: phase));
                        break;
                    default:
                        // An unknown kind ends the reading, since its length is unknown and the
                        // next input could not be found.
                        return Damaged("input kind " + kind);
                }
            }
        }
        if (!rd.Varint(out ulong sums)) return Cut;
        // Every checksum takes four bytes, so the count cannot exceed what is left.
        if (sums > (ulong)rd.Remaining / 4) return Damaged("checksums");
        for (ulong i = 0; i < sums; i++)
        {
            // The result needs no check: the bound above guarantees four bytes for each pass. It
            // does not cover the end checksum, which is therefore checked below.
            rd.UInt(out uint c);
            r.Checksums.Add(c);
        }
        if (!rd.UInt(out r.EndChecksum)) return Cut;
        if (rd.Remaining != 0) return Damaged("bytes after its end");
        return null;
    }

    private const string Cut = "the replay is damaged (it ends too early)";
    private static string Damaged(string what) => "the replay is damaged (" + what + ")";

    private sealed class BodyWriter : IDisposable
    {
        private readonly MemoryStream s = new();
        public void Dispose() => s.Dispose();
        public void Byte(byte b) => s.WriteByte(b);
        /// <summary>
        /// Seven bits per byte, lowest first, with the high bit set while more follow: 1100 becomes
        /// CC 08. Values below 128 take one byte, the largest ten.
        /// </summary>
        public void Varint(ulong v)
        {
            while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
            s.WriteByte((byte)v);
        }
        /// <summary>
        /// Moves the sign to the lowest bit: 0, -1, 1, -2 become 0, 1, 2, 3. Small negative steps
        /// stay short this way; -1 taken as unsigned would need ten bytes.
        /// </summary>
        public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));
        public void UInt(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            s.Write(b);
        }
        public void Float(float v) => UInt((uint)BitConverter.SingleToInt32Bits(v));
        public byte[] ToArray() => s.ToArray();
    }

    /// <summary>
    /// Each read returns false when the data runs out, and its value must then not be used. The
    /// position lives in the struct itself, so a copy passed by value would advance without moving
    /// the caller's.
    /// </summary>
    private ref struct BodyReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;
        public readonly int Remaining => data.Length - at;
        public bool Byte(out byte b)
        {
            if (at >= data.Length) { b = 0; return false; }
            b = data[at++];
            return true;
        }
        public bool Varint(out ulong v)
        {
            v = 0;
            // Stops after ten bytes, enough for 64 bits, so a longer run of continuation bytes is
            // refused.
            for (int shift = 0; shift < 64; shift += 7)
            {
                if (!Byte(out byte b)) return false;
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return true;
            }
            return false;
        }
        /// <summary>
        /// Undoes BodyWriter.Signed: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
        /// </summary>
        public bool Signed(out long v)
        {
            bool ok = Varint(out ulong u);
            v = (long)(u >> 1) ^ -(long)(u & 1);
            return ok;
        }
        public bool UInt(out uint v)
        {
            if (Remaining < 4) { v = 0; return false; }
            v = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            at += 4;
            return true;
        }
        /// <summary>
        /// Accepts any bit pattern, NaN and infinities included, so ReadBody tests each float after
        /// reading it.
        /// </summary>
        public bool Float(out float v)
        {
            bool ok = UInt(out uint u);
            v = BitConverter.Int32BitsToSingle((int)u);
            return ok;
        }
    }
}
