/*
 * Collects events per track in plain byte lists and wraps them in header and track chunks when
 * ToBytes is called. Track hands out a builder that writes into the list the file keeps, so events
 * can be added until ToBytes runs. Values are not checked, which lets tests write faulty files on
 * purpose. The end-of-track event is not added automatically: a test calls End itself.
 */
namespace Fretwork.Tests.Midi;

/// <summary>Writes Standard MIDI File bytes for tests: a header and tracks of events given by delta ticks.</summary>
public sealed class SmfBuilder
{
    private readonly List<List<byte>> tracks = new();

    public SmfBuilder(int ticksPerQuarterNote = 480, int format = 0)
    {
        TicksPerQuarterNote = ticksPerQuarterNote;
        Format = format;
    }

    public int TicksPerQuarterNote { get; }
    public int Format { get; }

    /// <summary>
    /// Tracks are written in the order of these calls. The list is shared with the returned
    /// builder, so nothing has to be handed back.
    /// </summary>
    public TrackBuilder Track()
    {
        var bytes = new List<byte>();
        tracks.Add(bytes);
        return new TrackBuilder(bytes);
    }

    /// <summary>
    /// Counts and lengths are taken from the lists at this moment and nothing is changed, so it can
    /// be called again after more events are added.
    /// </summary>
    public byte[] ToBytes()
    {
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange(UInt32(6));
        file.AddRange(new[] { (byte)(Format >> 8), (byte)Format, (byte)(tracks.Count >> 8), (byte)tracks.Count });
        file.AddRange(new[] { (byte)(TicksPerQuarterNote >> 8), (byte)TicksPerQuarterNote });
        foreach (var track in tracks)
        {
            file.AddRange("MTrk"u8.ToArray());
            file.AddRange(UInt32(track.Count));
            file.AddRange(track);
        }
        return file.ToArray();
    }

    public static byte[] UInt32(int value) => new[] { (byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value };

    /// <summary>
    /// Splits a value of zero or more into groups of seven bits, highest first, with the high bit
    /// set on all but the last byte. 480 is 3 * 128 + 96 and becomes 0x83, 0x60; zero still gives
    /// one byte.
    /// </summary>
    public static byte[] VariableLength(int value)
    {
        var bytes = new List<byte> { (byte)(value & 0x7F) };
        while ((value >>= 7) > 0) bytes.Insert(0, (byte)(0x80 | (value & 0x7F)));
        return bytes.ToArray();
    }

    public sealed class TrackBuilder
    {
        private readonly List<byte> bytes;

        public TrackBuilder(List<byte> bytes) => this.bytes = bytes;

        /// <summary>An event of raw bytes after its delta (running status is written this way).</summary>
        public TrackBuilder Raw(int delta, params byte[] data)
        {
            bytes.AddRange(VariableLength(delta));
            bytes.AddRange(data);
            return this;
        }

        /// <summary>
        /// The channel fills the low four bits of the status byte, so it must lie in 0 to 15. A
        /// velocity of 0 makes readers take the event as a note-off.
        /// </summary>
        public TrackBuilder On(int delta, int note, int velocity = 100, int channel = 0) => Raw(delta, (byte)(0x90 | channel), (byte)note, (byte)velocity);

        public TrackBuilder Off(int delta, int note, int channel = 0) => Raw(delta, (byte)(0x80 | channel), (byte)note, 64);

        /// <summary>
        /// The tempo is written as three big-endian bytes, so it must stay below 2^24: 500000
        /// becomes 0x07, 0xA1, 0x20.
        /// </summary>
        public TrackBuilder Tempo(int delta, int microsecondsPerQuarterNote) =>
            Raw(delta, 0xFF, 0x51, 3, (byte)(microsecondsPerQuarterNote >> 16), (byte)(microsecondsPerQuarterNote >> 8), (byte)microsecondsPerQuarterNote);

        public TrackBuilder Text(int delta, string text)
        {
            var data = System.Text.Encoding.ASCII.GetBytes(text);
            return Raw(delta, new byte[] { 0xFF, 0x01 }.Concat(VariableLength(data.Length)).Concat(data).ToArray());
        }

        public TrackBuilder End(int delta = 0) => Raw(delta, 0xFF, 0x2F, 0);
    }
}
