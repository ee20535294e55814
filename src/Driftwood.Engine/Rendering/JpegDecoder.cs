/*
 * Decoding runs as one forward walk over the bytes: TryDecode makes a Reader, whose Decode loop
 * dispatches on each marker until the end marker or the last byte. The table and frame segments
 * only fill the Reader's state, and a scan then needs a frame header and the tables it names to
 * have come before it. ReadScan decodes each component block by block into its own plane of
 * samples, through Huffman symbols, dequantised coefficients and an inverse cosine transform. Once
 * every component has been scanned, ToRgba brings the planes to full size and converts their
 * colours. Malformed input is reported by throwing from any depth, and TryDecode turns that into a
 * false result.
 */
namespace Driftwood.Engine;

/// <summary>
/// Reads baseline JPEG files into RGBA pixels, for pictures that arrive as bytes from outside (a host's images):
/// sequential Huffman coding at 8 bits, grey or YCbCr (or Adobe RGB) with any whole-number chroma subsampling,
/// interleaved or one-component scans, and restart markers. Progressive, lossless, hierarchical and arithmetic-coded
/// files are refused with the reason. The picture's size is checked from the frame header before anything is
/// allocated, every read is checked against the end of the bytes, and bytes that are not a sound JPEG give an
/// error, never an exception.
/// </summary>
public static class JpegDecoder
{
    public const int DefaultMaxPixels = PngDecoder.DefaultMaxPixels;

    /// <summary>
    /// Tests just the start marker and the 0xFF that opens the next one, so true does not mean the
    /// file will decode. Decode relies on this check when it starts reading at offset 2.
    /// </summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>
    /// Decodes <paramref name="data"/> into top-down RGBA rows. False with a short reason when the bytes are not a
    /// JPEG this reads, are damaged, or declare more than <paramref name="maxPixels"/> pixels.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out byte[] rgba, out string error,
        int maxPixels = DefaultMaxPixels)
    {
        // Decode assigns its sizes only on success, so the catch has to set all the out values
        // itself: zero sizes and an empty array, not null. Only JpegFormatException is caught, so
        // a new check in the reader must throw through Fail to become an error text.
        try
        {
            // The reader is a class and cannot hold a span, so it works on its own copy of the
            // bytes.
            var reader = new Reader(data.ToArray(), maxPixels);
            rgba = reader.Decode(out width, out height);
            error = "";
            return true;
        }
        catch (JpegFormatException e)
        {
            width = height = 0;
            rgba = Array.Empty<byte>();
            error = e.Message;
            return false;
        }
    }

    /// <summary>A sprite of the whole picture in <paramref name="data"/>, or null (with the reason) when it is not a JPEG this reads.</summary>
    public static Sprite? ToSprite(string name, ReadOnlySpan<byte> data, out string error, int maxPixels = DefaultMaxPixels)
        => TryDecode(data, out int w, out int h, out var px, out error, maxPixels) ? new Sprite(name) { rgba = px, width = w, height = h } : null;

    /// <summary>The one failure the reader raises inside itself; it never leaves <see cref="TryDecode"/>.</summary>
    private sealed class JpegFormatException(string message) : Exception(message);

    /// <summary>
    /// Maps a coefficient's place in the file to its place in the block as row * 8 + column. The
    /// third coefficient, k = 2, goes to 8, the start of the second row. It applies to coefficients
    /// alone: the quantisation tables stay in file order.
    /// </summary>
    private static readonly byte[] ZigZag =
    {
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    };

    // cos((2x + 1) u pi / 16) * c(u) / 2, row u, column x.
    private static readonly float[] IdctTable = BuildIdctTable();

    /// <summary>
    /// The factor for u = 0 makes that row about 0.3536, and since Idct applies the table once per
    /// axis, a lone first coefficient is scaled by 0.3536 squared, or 1/8, in every sample.
    /// </summary>
    private static float[] BuildIdctTable()
    {
        var t = new float[64];
        for (int u = 0; u < 8; u++)
            for (int x = 0; x < 8; x++)
                t[u * 8 + x] = (float)((u == 0 ? 1 / Math.Sqrt(2) : 1) * Math.Cos((2 * x + 1) * u * Math.PI / 16) / 2);
        return t;
    }

    /// <summary>
    /// A canonical Huffman table: codes of one length are consecutive numbers, so a first code, a
    /// last code and an index into Values per length are enough to decode. Index 0 of the arrays is
    /// unused because codes have at least one bit.
    /// </summary>
    private sealed class Huffman
    {
        public readonly int[] MaxCode = new int[18];   // per code length 1..16; -1 when no code has that length
        public readonly int[] ValPtr = new int[17];
        public readonly int[] MinCode = new int[17];
        public byte[] Values = Array.Empty<byte>();
    }

    /// <summary>
    /// One colour channel. H and V are its blocks across and down in an MCU, the interleaved coding
    /// unit; Plane has a row stride of BlocksWide * 8, which can exceed Width. Dc is the running
    /// prediction for the next block's first coefficient, and Scanned guards against coding a
    /// component twice or not at all.
    /// </summary>
    private sealed class Component
    {
        public int Id, H, V, Quant;
        public int BlocksWide, BlocksHigh;   // the plane's blocks, padded to whole MCUs
        public int Width, Height;            // the samples that belong to the picture
        public byte[] Plane = Array.Empty<byte>();
        public int Dc;
        public bool Scanned;
    }

    /// <summary>
    /// Holds the state of one decode and has no reset, so each picture needs a new instance.
    /// </summary>
    private sealed class Reader(byte[] data, int maxPixels)
    {
        /// <summary>
        /// The next unread byte, shared by the segment readers and the bit reader. Each segment
        /// reader must leave it exactly at its segment's end, because the marker loop or the coded
        /// data resumes there.
        /// </summary>
        private int _pos;
        /// <summary>
        /// Slots stay null until the file defines them, which is how ReadScan notices a missing
        /// table. A later definition puts a new object in the slot.
        /// </summary>
        private readonly ushort[]?[] _quant = new ushort[4][];
        private readonly Huffman?[] _dc = new Huffman[4], _ac = new Huffman[4];
        private Component[] _components = Array.Empty<Component>();
        /// <summary>
        /// The largest sampling factors set the MCU's size: 8 * _hMax by 8 * _vMax pixels. A
        /// restart interval of 0 means no restart markers are expected.
        /// </summary>
        private int _width, _height, _hMax, _vMax, _mcusWide, _mcusHigh, _restartInterval;
        private bool _frameSeen, _adobeRgb;
        // The entropy-coded bits.
        private int _bitBuffer, _bitCount;

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" and
        /// "?? throw Fail(...)" and the compiler knows that the path ends there.
        /// </summary>
        private static JpegFormatException Fail(string why) => new(why);

        private byte Byte()
        {
            if (_pos >= data.Length) throw Fail("the file ends early");
            return data[_pos++];
        }

        /// <summary>
        /// Big-endian: the operands are evaluated left to right, so the first byte read is the high
        /// one, and 0x01 0x2C gives 300.
        /// </summary>
        private int UInt16() => (Byte() << 8) | Byte();

        public byte[] Decode(out int width, out int height)
        {
            if (!IsJpeg(data)) throw Fail("not a JPEG");
            _pos = 2;
            while (true)
            {
                if (_pos >= data.Length)
                {
                    // The length test is needed because All is true for an empty array, which is
                    // what _components holds before a frame header.
                    if (_components.Length > 0 && _components.All(c => c.Scanned)) break; // no end marker, but every part is there
                    throw Fail("the file ends before the picture");
                }
                if (Byte() != 0xFF) throw Fail("a marker was expected");
                int marker = Byte();
                while (marker == 0xFF) marker = Byte();   // fill bytes
                // This stands outside the switch because a break inside it would leave only the
                // switch, not the loop.
                if (marker == 0xD9) break;
                switch (marker)
                {
                    case 0xC0: case 0xC1: ReadFrame(); break;
                    case 0xC2: case 0xC6: case 0xCA: case 0xCE: throw Fail("progressive JPEG is not read; save it as baseline");
                    case 0xC3: case 0xC7: case 0xCB: case 0xCF: throw Fail("lossless JPEG is not read");
                    case 0xC5: case 0xCD: throw Fail("hierarchical JPEG is not read");
                    case 0xC9: throw Fail("arithmetic-coded JPEG is not read");
                    case 0xC4: ReadHuffman(); break;
                    case 0xDB: ReadQuant(); break;
                    case 0xDD:
                        if (UInt16() != 4) throw Fail("a bad restart interval");
                        _restartInterval = UInt16();
                        break;
                    case 0xDA: ReadScan(); break;
                    case 0xEE: ReadAdobe(); break;
                    case 0xD8: throw Fail("a second start of picture");
                    case >= 0xD0 and <= 0xD7: throw Fail("a restart marker outside the picture data");
                    case 0x00 or 0x01: throw Fail("a bad marker");
                    // Other markers are taken to carry a length, so metadata such as comments is
                    // stepped over unread.
                    default: Skip(); break;
                }
            }
            // Tested before the components, since with no frame the empty array would pass the
            // next check.
            if (!_frameSeen) throw Fail("no frame header");
            if (!_components.All(c => c.Scanned)) throw Fail("a colour component has no picture data");
            width = _width;
            height = _height;
            return ToRgba();
        }

        /// <summary>
        /// Reads a segment's length and returns the position just past the segment, leaving _pos at
        /// its first content byte. The length counts its own two bytes, so less than 2 is
        /// malformed, and a length of 2 is an empty segment.
        /// </summary>
        private int SegmentEnd()
        {
            int start = _pos;
            int length = UInt16();
            if (length < 2 || length > data.Length - start) throw Fail("a segment runs past the end of the file");
            return start + length;
        }

        private void Skip() => _pos = SegmentEnd();

        private void ReadAdobe()
        {
            int end = SegmentEnd();
            // The byte at offset 11 is Adobe's colour transform, where 0 means the three
            // components are already RGB. A segment that is too short or has another tag leaves
            // the flag as it was.
            if (end - _pos >= 12 && data[_pos] == 'A' && data[_pos + 1] == 'd' && data[_pos + 2] == 'o' && data[_pos + 3] == 'b' && data[_pos + 4] == 'e')
                _adobeRgb = data[_pos + 11] == 0;
            _pos = end;
        }

        private void ReadFrame()
        {
            if (_frameSeen) throw Fail("a second frame header");
            int end = SegmentEnd();
            if (Byte() != 8) throw Fail("only 8-bit samples are read");
            _height = UInt16();
            _width = UInt16();
            if (_width == 0 || _height == 0) throw Fail("the picture has no size (or gives it later, which is not read)");
            // The product is taken as a long because two 16-bit sizes can overflow an int: 65535 x
            // 65535 is over four billion.
            if ((long)_width * _height > maxPixels) throw Fail($"the picture is {_width} x {_height}, more than {maxPixels} pixels");
            int count = Byte();
            if (count != 1 && count != 3) throw Fail($"{count} colour components; only grey and three-component pictures are read");
            // An exact match means that the loop below ends at the segment's end, so _pos needs no
            // correction afterwards.
            if (end - _pos != count * 3) throw Fail("a bad frame header");
            _components = new Component[count];
            for (int i = 0; i < count; i++)
            {
                var c = new Component { Id = Byte() };
                int s = Byte();
                c.H = s >> 4;
                c.V = s & 15;
                c.Quant = Byte();
                if (c.H is < 1 or > 4 || c.V is < 1 or > 4) throw Fail("a bad sampling factor");
                if (c.Quant > 3) throw Fail("a bad quantisation table number");
                // ReadScan finds components by id, so a duplicate would leave the second one
                // unreachable.
                for (int j = 0; j < i; j++) if (_components[j].Id == c.Id) throw Fail("two components share an id");
                _components[i] = c;
            }
            // Overriding the declared factors makes the MCU a single block, so the plane is at
            // full size and ToRgba can read it without upsampling.
            if (count == 1) _components[0].H = _components[0].V = 1;   // one component is always coded block by block
            _hMax = _components.Max(c => c.H);
            _vMax = _components.Max(c => c.V);
            foreach (var c in _components)
                if (_hMax % c.H != 0 || _vMax % c.V != 0) throw Fail("an unusual chroma subsampling");
            // Rounds up to whole MCUs. At width 17 with _hMax 2 this is (17 + 15) / 16 = 2, so a
            // component with H = 1 gets 2 blocks, or 16 samples a row, of which (17 + 1) / 2 = 9
            // belong to the picture.
            _mcusWide = (_width + 8 * _hMax - 1) / (8 * _hMax);
            _mcusHigh = (_height + 8 * _vMax - 1) / (8 * _vMax);
            // A very thin picture pads out to whole MCUs: keep the padded planes within the same bound.
            long padded = (long)_mcusWide * 8 * _hMax * _mcusHigh * 8 * _vMax;
            // The fixed allowance keeps small pictures decodable under a small limit: a single
            // pixel can pad out to 32 x 32 samples at sampling factors of 4.
            if (padded > 2L * maxPixels + 65536) throw Fail("the picture's padded size is too large");
            foreach (var c in _components)
            {
                c.BlocksWide = _mcusWide * c.H;
                c.BlocksHigh = _mcusHigh * c.V;
                c.Width = (_width * c.H + _hMax - 1) / _hMax;
                c.Height = (_height * c.V + _vMax - 1) / _vMax;
                c.Plane = new byte[c.BlocksWide * 8 * c.BlocksHigh * 8];
            }
            _frameSeen = true;
        }

        private void ReadQuant()
        {
            int end = SegmentEnd();
            // One segment may carry several tables, each led by a byte with its precision (0 for
            // 8-bit entries, 1 for 16-bit) and its slot.
            while (_pos < end)
            {
                int pq = Byte();
                int precision = pq >> 4, id = pq & 15;
                if (precision > 1 || id > 3) throw Fail("a bad quantisation table");
                if (end - _pos < 64 * (precision + 1)) throw Fail("a quantisation table is cut short");
                var t = new ushort[64];
                for (int i = 0; i < 64; i++) t[i] = (ushort)(precision == 0 ? Byte() : UInt16());
                _quant[id] = t;
            }
            if (_pos != end) throw Fail("a bad quantisation segment");
        }

        private void ReadHuffman()
        {
            int end = SegmentEnd();
            while (_pos < end)
            {
                int tc = Byte();
                int cls = tc >> 4, id = tc & 15;
                if (cls > 1 || id > 3) throw Fail("a bad Huffman table");
                if (end - _pos < 16) throw Fail("a Huffman table is cut short");
                var counts = new int[17];
                int total = 0;
                for (int i = 1; i <= 16; i++) total += counts[i] = Byte();
                // Checked before the slice below, which would otherwise throw an exception that
                // TryDecode does not catch.
                if (total > 256 || end - _pos < total) throw Fail("a bad Huffman table");
                var h = new Huffman { Values = data.AsSpan(_pos, total).ToArray() };
                _pos += total;
                // Assigns codes in rising order, doubling the next code at each longer length.
                // With two codes of length 2 and one of length 3, the codes are 00, 01 and 100:
                // length 3 has MinCode 4, MaxCode 4 and ValPtr 2.
                int code = 0, k = 0;
                for (int len = 1; len <= 16; len++)
                {
                    h.ValPtr[len] = k;
                    h.MinCode[len] = code;
                    code += counts[len];
                    k += counts[len];
                    // There are 1 << len codes of this length, so three codes of length 1 fail
                    // here: 3 > 2. Exactly filling the range is accepted.
                    if (code > 1 << len) throw Fail("a Huffman table with too many codes");
                    h.MaxCode[len] = counts[len] > 0 ? code - 1 : -1;
                    code <<= 1;
                }
                h.MaxCode[17] = int.MaxValue;
                (cls == 0 ? _dc : _ac)[id] = h;
            }
            if (_pos != end) throw Fail("a bad Huffman segment");
        }

        private void ReadScan()
        {
            if (!_frameSeen) throw Fail("picture data before the frame header");
            int end = SegmentEnd();
            int count = Byte();
            // Two bytes per component plus three closing bytes must fill the header, so after they
            // are read _pos stands on the first byte of coded data.
            if (count < 1 || count > _components.Length || end - _pos != count * 2 + 3) throw Fail("a bad scan header");
            var comps = new Component[count];
            var dcs = new Huffman[count];
            var acs = new Huffman[count];
            var quants = new ushort[count][];
            int blocksPerMcu = 0;
            for (int i = 0; i < count; i++)
            {
                int id = Byte();
                int t = Byte();
                var c = _components.FirstOrDefault(x => x.Id == id) ?? throw Fail("a scan names an unknown component");
                if (Array.IndexOf(comps, c) >= 0) throw Fail("a scan names a component twice");
                if (c.Scanned) throw Fail("a component is coded twice");
                comps[i] = c;
                if (t >> 4 > 3 || (t & 15) > 3) throw Fail("a bad Huffman table number");
                // The tables are fetched here, once per scan, so a scan uses those defined most
                // recently before it.
                dcs[i] = _dc[t >> 4] ?? throw Fail("a scan uses a missing Huffman table");
                acs[i] = _ac[t & 15] ?? throw Fail("a scan uses a missing Huffman table");
                quants[i] = _quant[c.Quant] ?? throw Fail("a component uses a missing quantisation table");
                blocksPerMcu += c.H * c.V;
            }
            int ss = Byte(), se = Byte(), a = Byte();
            // These values mean all 64 coefficients at full precision in one pass, the only form
            // DecodeBlock handles.
            if (ss != 0 || se != 63 || a != 0) throw Fail("a progressive scan; only sequential JPEG is read");
            if (count > 1 && blocksPerMcu > 10) throw Fail("too many blocks in one coding unit");

            // Predictions start from zero in each scan, and no bits carry over from an earlier
            // one.
            foreach (var c in comps) { c.Scanned = true; c.Dc = 0; }
            _bitBuffer = _bitCount = 0;
            var coefs = new float[64];
            var work = new float[64];
            int nextRestart = 0;

            if (count == 1)
            {
                // One component alone: its own blocks in order, as many as cover its samples.
                var c = comps[0];
                // These counts can be smaller than the padded plane's. At width 17 and H = _hMax =
                // 2 the plane is 4 blocks wide but the scan codes (17 + 7) / 8 = 3; the rest stays
                // zero and is not read, since Upsample stops at Width.
                int bw = (c.Width + 7) / 8, bh = (c.Height + 7) / 8;
                int n = 0;
                for (int by = 0; by < bh; by++)
                    for (int bx = 0; bx < bw; bx++)
                    {
                        Restart(ref n, ref nextRestart, comps);
                        DecodeBlock(c, dcs[0], acs[0], quants[0], bx, by, coefs, work);
                        n++;
                    }
            }
            else
            {
                int n = 0;
                for (int my = 0; my < _mcusHigh; my++)
                    for (int mx = 0; mx < _mcusWide; mx++)
                    {
                        Restart(ref n, ref nextRestart, comps);
                        for (int i = 0; i < count; i++)
                        {
                            var c = comps[i];
                            // A component's blocks within an MCU come row by row, so with H = V =
                            // 2 the order is top left, top right, bottom left, bottom right.
                            for (int v = 0; v < c.V; v++)
                                for (int h = 0; h < c.H; h++)
                                    DecodeBlock(c, dcs[i], acs[i], quants[i], mx * c.H + h, my * c.V + v, coefs, work);
                        }
                        n++;
                    }
            }
        }

        /// <summary>
        /// Runs before each coding unit and acts when a whole interval has been completed. A marker
        /// is therefore expected between units, not before the first or after the last.
        /// </summary>
        private void Restart(ref int done, ref int nextRestart, Component[] comps)
        {
            if (_restartInterval == 0 || done == 0 || done % _restartInterval != 0) return;
            // The coded data pads its last byte with ones; the marker follows.
            _bitBuffer = _bitCount = 0;
            while (_pos < data.Length && data[_pos] == 0xFF && _pos + 1 < data.Length && data[_pos + 1] == 0xFF) _pos++;
            // Markers cycle through 0xD0 to 0xD7, so a lost or repeated stretch of data shows up
            // as a wrong number.
            if (_pos + 1 >= data.Length || data[_pos] != 0xFF || data[_pos + 1] != 0xD0 + nextRestart)
                throw Fail("a restart marker is missing or out of order");
            _pos += 2;
            nextRestart = (nextRestart + 1) & 7;
            // Each interval is coded independently, so the predictions go back to zero along with
            // the bits.
            foreach (var c in comps) c.Dc = 0;
        }

        /// <summary>
        /// Yields bits from the highest down and loads one byte at a time, so _pos stays just past
        /// the last byte used and the marker loop can resume there after a scan.
        /// </summary>
        private int Bit()
        {
            if (_bitCount == 0)
            {
                if (_pos >= data.Length) throw Fail("the picture data ends early");
                int b = data[_pos];
                if (b == 0xFF)
                {
                    if (_pos + 1 >= data.Length) throw Fail("the picture data ends early");
                    // In coded data a 0xFF byte is followed by a stuffed 0x00, which is dropped.
                    // Anything else after it is a marker, meaning the data stopped before the
                    // blocks did.
                    if (data[_pos + 1] != 0) throw Fail("the picture data ends early");
                    _pos++;
                }
                _pos++;
                _bitBuffer = b;
                _bitCount = 8;
            }
            _bitCount--;
            return (_bitBuffer >> _bitCount) & 1;
        }

        private int Bits(int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++) v = (v << 1) | Bit();
            return v;
        }

        /// <summary>
        /// Lengthens the code bit by bit until it is no greater than the last code of its length. A
        /// length without codes has MaxCode -1, which any code exceeds, so the loop moves on.
        /// </summary>
        private int DecodeSymbol(Huffman h)
        {
            int code = Bit();
            int len = 1;
            while (code > h.MaxCode[len])
            {
                if (++len > 16) throw Fail("a bad Huffman code");
                code = (code << 1) | Bit();
            }
            // With the codes 00, 01 and 100, reading 100 gives 2 + 4 - 4 = 2, the third value. The
            // unsigned comparison below rejects negative and too large indexes at once.
            int index = h.ValPtr[len] + code - h.MinCode[len];
            if ((uint)index >= (uint)h.Values.Length) throw Fail("a bad Huffman code");
            return h.Values[index];
        }

        /// <summary>
        /// Turns size bits into a signed value; size must be at least 1. A leading 0 bit marks a
        /// negative number: for size 3, 101 is 5, while 010 is 2 - 8 + 1 = -5.
        /// </summary>
        private int Receive(int size)
        {
            int v = Bits(size);
            return v < 1 << (size - 1) ? v - (1 << size) + 1 : v;
        }

        private void DecodeBlock(Component c, Huffman dc, Huffman ac, ushort[] q, int bx, int by, float[] coefs, float[] work)
        {
            // The buffer is shared by all blocks of the scan, and coefficients the file leaves out
            // must be zero.
            Array.Clear(coefs);
            int t = DecodeSymbol(dc);
            if (t > 11) throw Fail("a bad DC coefficient");
            // The file stores the difference from the component's previous block, so blocks must
            // be decoded in file order. A size of 0 repeats the previous value.
            if (t > 0) c.Dc += Receive(t);
            coefs[0] = c.Dc * q[0];
            for (int k = 1; k < 64;)
            {
                int rs = DecodeSymbol(ac);
                // The high four bits count the zeros to skip and the low four give the size of the
                // next value. With size 0, a run of 15 stands for sixteen zeros and any other run
                // ends the block.
                int r = rs >> 4, s = rs & 15;
                if (s == 0)
                {
                    if (r != 15) break;
                    k += 16;
                    continue;
                }
                if (s > 10) throw Fail("a bad AC coefficient");
                k += r;
                // Must come before the lookup, as a run can carry k past the end of ZigZag.
                if (k > 63) throw Fail("coefficients run past the block");
                // q is indexed by k because ReadQuant keeps its entries in file order; only the
                // destination is reordered.
                coefs[ZigZag[k]] = Receive(s) * q[k];
                k++;
            }
            Idct(coefs, work, c.Plane, (by * 8) * (c.BlocksWide * 8) + bx * 8, c.BlocksWide * 8);
        }

        /// <summary>
        /// Splits the two-dimensional transform into a pass over rows and one over columns, 8
        /// multiplications per sample each instead of 64 in one step.
        /// </summary>
        private static void Idct(float[] coefs, float[] work, byte[] plane, int offset, int stride)
        {
            var t = IdctTable;
            // Rows: work[y, x] = sum over u of coefs[y, u] * t[u, x].
            for (int y = 0; y < 8; y++)
                for (int x = 0; x < 8; x++)
                {
                    float s = 0;
                    for (int u = 0; u < 8; u++) s += coefs[y * 8 + u] * t[u * 8 + x];
                    work[y * 8 + x] = s;
                }
            for (int x = 0; x < 8; x++)
                for (int y = 0; y < 8; y++)
                {
                    float s = 0;
                    for (int v = 0; v < 8; v++) s += work[v * 8 + x] * t[v * 8 + y];
                    // Samples are coded centred on zero, so 128 brings them back to 0..255. A
                    // block whose only coefficient is 80 gives 80 / 8 + 128 = 138 throughout. The
                    // clamp catches the overshoot that quantisation causes.
                    int p = (int)MathF.Round(s + 128);
                    plane[offset + y * stride + x] = (byte)Math.Clamp(p, 0, 255);
                }
        }

        /// <summary>A component's samples at the picture's full size: halved axes are filled in by the 3:1 triangle
        /// that common decoders use, other ratios by repeating samples.</summary>
        private byte[] Upsample(Component c)
        {
            int stride = c.BlocksWide * 8;
            int fx = _hMax / c.H, fy = _vMax / c.V;
            var full = new byte[_width * _height];
            int cw = c.Width, ch = c.Height;
            var rowSums = new int[cw];   // a row of the component at full height, times 4 (or as is)
            for (int y = 0; y < _height; y++)
            {
                if (fy == 2)
                {
                    int near = Math.Min(y / 2, ch - 1);
                    // The second row is the neighbour on the side this pixel row lies towards: row
                    // 4 mixes sample rows 2 and 1, row 5 mixes 2 and 3. At the picture's edges it
                    // is clamped to the near row itself.
                    int far = Math.Clamp(y % 2 == 0 ? near - 1 : near + 1, 0, ch - 1);
                    for (int x = 0; x < cw; x++) rowSums[x] = 3 * c.Plane[near * stride + x] + c.Plane[far * stride + x];
                }
                else
                {
                    int row = Math.Min(y / fy, ch - 1);
                    // The factor 4 matches the 3 + 1 weights of the other branch, so the
                    // horizontal step can treat both alike.
                    for (int x = 0; x < cw; x++) rowSums[x] = 4 * c.Plane[row * stride + x];
                }
                int o = y * _width;
                for (int x = 0; x < _width; x++)
                {
                    int v;
                    if (fx == 2)
                    {
                        int near = Math.Min(x / 2, cw - 1);
                        int far = Math.Clamp(x % 2 == 0 ? near - 1 : near + 1, 0, cw - 1);
                        // The weights now total 4 * 4 = 16, so adding 8 and shifting by 4 divides
                        // with rounding. In the other case they total 4, hence the 2 and the shift
                        // by 2.
                        v = (3 * rowSums[near] + rowSums[far] + 8) >> 4;
                    }
                    else v = (rowSums[Math.Min(x / fx, cw - 1)] + 2) >> 2;
                    full[o + x] = (byte)v;
                }
            }
            return full;
        }

        private byte[] ToRgba()
        {
            var rgba = new byte[_width * _height * 4];
            if (_components.Length == 1)
            {
                var c = _components[0];
                int stride = c.BlocksWide * 8;
                for (int y = 0; y < _height; y++)
                    for (int x = 0; x < _width; x++)
                    {
                        // The stride is the padded width, so the padding to the right of the
                        // picture is skipped.
                        byte g = c.Plane[y * stride + x];
                        int o = (y * _width + x) * 4;
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = 255;
                    }
                return rgba;
            }
            var p0 = Upsample(_components[0]);
            var p1 = Upsample(_components[1]);
            var p2 = Upsample(_components[2]);
            for (int i = 0; i < p0.Length; i++)
            {
                int o = i * 4;
                if (_adobeRgb)
                {
                    rgba[o] = p0[i];
                    rgba[o + 1] = p1[i];
                    rgba[o + 2] = p2[i];
                }
                else
                {
                    // The colour channels are stored with 128 as neutral. For Y = 128, Cb = 128
                    // and Cr = 228, red is 268.2 and clamps to 255, green is 56.6 and rounds to
                    // 57, and blue stays 128.
                    float yy = p0[i], cb = p1[i] - 128f, cr = p2[i] - 128f;
                    rgba[o] = Clamp(yy + 1.402f * cr);
                    rgba[o + 1] = Clamp(yy - 0.344136f * cb - 0.714136f * cr);
                    rgba[o + 2] = Clamp(yy + 1.772f * cb);
                }
                rgba[o + 3] = 255;
            }
            return rgba;
        }

        /// <summary>
        /// Clamps before the cast, since a bare cast to byte would wrap 268 round to 12.
        /// </summary>
        private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
    }
}
