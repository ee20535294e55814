using System.Buffers.Binary;
using System.Text;

namespace Driftwood.Game.Persistence;

/// <summary>
/// Writes the records of the binary object-graph format one by one, as the standard writer lays them out:
/// a header, the library of the game's types, each object once under its own id (the first of a class with
/// its member names and types, later ones pointing at that description), strings once and referenced after,
/// nested objects as references to records written after their holder, and the end marker. It knows nothing
/// of the game's types; <see cref="RecordGraphWriter"/> says what to write.
/// </summary>
internal sealed class NrbfWriter
{
    // Record kinds, member kinds and primitive kinds, with the numbers the format gives them.
    internal const byte RecordHeader = 0, RecordClassWithId = 1, RecordSystemClassWithMembersAndTypes = 4,
        RecordClassWithMembersAndTypes = 5, RecordObjectString = 6, RecordBinaryArray = 7, RecordMemberReference = 9,
        RecordObjectNull = 10, RecordMessageEnd = 11, RecordLibrary = 12, RecordNullMultiple256 = 13,
        RecordNullMultiple = 14, RecordArraySinglePrimitive = 15, RecordArraySingleString = 17;

    internal const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4, TypeStringArray = 6,
        TypePrimitiveArray = 7;

    internal const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8, PrimitiveSingle = 11;

    private byte[] _buffer;
    private int _length;
    private int _nextId = 1;
    private int _libraryId;
    private readonly Dictionary<ClassLayout, int> _described = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);

    public NrbfWriter(int capacity = 1024) => _buffer = new byte[capacity];

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>A fresh object id.</summary>
    public int NewId() => _nextId++;

    /// <summary>The header, naming the root object, and the one library every game type is declared in.</summary>
    public void WriteStart(int rootId, string libraryName)
    {
        Byte(RecordHeader);
        Int32(rootId);
        Int32(-1); // header id: unused by readers, -1 as the standard writer leaves it
        Int32(1);
        Int32(0);
        _libraryId = NewId();
        Byte(RecordLibrary);
        Int32(_libraryId);
        String(libraryName);
    }

    public void WriteEnd() => Byte(RecordMessageEnd);

    /// <summary>
    /// Opens the record of one object. The first object of a layout carries the member names and types;
    /// every later one only refers to it. The member values follow, in the layout's order.
    /// </summary>
    public void BeginClass(ClassLayout layout, int id)
    {
        if (_described.TryGetValue(layout, out int metadataId))
        {
            Byte(RecordClassWithId);
            Int32(id);
            Int32(metadataId);
            return;
        }
        _described.Add(layout, id);
        Byte(layout.IsSystem ? RecordSystemClassWithMembersAndTypes : RecordClassWithMembersAndTypes);
        Int32(id);
        String(layout.Name);
        Int32(layout.Members.Length);
        foreach (var m in layout.Members) String(m.Name);
        foreach (var m in layout.Members) Byte(m.Type);
        foreach (var m in layout.Members)
        {
            switch (m.Type)
            {
                case TypePrimitive or TypePrimitiveArray: Byte(m.Primitive); break;
                case TypeSystemClass: String(m.ClassName!); break;
                case TypeClass: String(m.ClassName!); Int32(_libraryId); break;
            }
        }
        if (!layout.IsSystem) Int32(_libraryId);
    }

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    }

    public void Single(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>A string value: written the first time it appears, a reference to that record after.</summary>
    public void StringValue(string? value)
    {
        if (value is null)
        {
            Null();
            return;
        }
        if (_strings.TryGetValue(value, out int id))
        {
            Reference(id);
            return;
        }
        id = NewId();
        _strings.Add(value, id);
        Byte(RecordObjectString);
        Int32(id);
        String(value);
    }

    public void Reference(int id)
    {
        Byte(RecordMemberReference);
        Int32(id);
    }

    public void Null() => Byte(RecordObjectNull);

    /// <summary>A run of nulls inside an array, in as few records as the format allows.</summary>
    public void Nulls(int count)
    {
        if (count == 1)
        {
            Null();
        }
        else if (count < 256)
        {
            Byte(RecordNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Byte(RecordNullMultiple);
            Int32(count);
        }
    }

    public void ArrayOfInt32(int id, ReadOnlySpan<int> values)
    {
        Byte(RecordArraySinglePrimitive);
        Int32(id);
        Int32(values.Length);
        Byte(PrimitiveInt32);
        var span = Reserve(values.Length * 4);
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], values[i]);
    }

    /// <summary>Opens an array of strings; its elements follow as <see cref="StringValue"/> and <see cref="Nulls"/>.</summary>
    public void BeginArrayOfStrings(int id, int length)
    {
        Byte(RecordArraySingleString);
        Int32(id);
        Int32(length);
    }

    /// <summary>Opens a one-dimensional array of a game class; its elements follow as records, references or nulls.</summary>
    public void BeginArrayOfClass(int id, int length, string elementClassName)
    {
        Byte(RecordBinaryArray);
        Int32(id);
        Byte(0); // single-dimensional, zero-based
        Int32(1);
        Int32(length);
        Byte(TypeClass);
        String(elementClassName);
        Int32(_libraryId);
    }

    // Length-prefixed UTF-8: the byte count in 7-bit groups, low group first.
    private void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            Byte((byte)(n | 0x80));
            n >>= 7;
        }
        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    private void Byte(byte value) => Reserve(1)[0] = value;

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}

/// <summary>One member of a class as the format describes it: its name, kind and the extra type information.</summary>
internal readonly record struct MemberLayout(string Name, byte Type, byte Primitive = 0, string? ClassName = null);

/// <summary>The name and members of one class as it is written; one instance per class, so it is described once.</summary>
internal sealed class ClassLayout(string name, bool isSystem, params MemberLayout[] members)
{
    public string Name { get; } = name;
    public bool IsSystem { get; } = isSystem;
    public MemberLayout[] Members { get; } = members;
}
