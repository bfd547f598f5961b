/*
 * Converts between a binary stream and rows of boxed values, with an NrbfSchema as the contract
 * for both directions. Read decodes the payload into records, ReadList checks the list around
 * them, and ReadRow looks up each schema member by name. Write checks the rows first, then emits
 * records in a fixed sequence in which object ids tie the list to its array, the array to its
 * records and the records to their int arrays. Nothing is kept between calls, and the caller's
 * stream stays open in both directions.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Zestora.Engine;

/// <summary>
/// Reads and writes one <c>List&lt;T&gt;</c> of flat records in the .NET binary object format
/// (MS-NRBF), the way the platform's own serializer lays it out, without loading any type: the
/// records are rows of plain values in the order of an <see cref="NrbfSchema"/>'s members
/// (boxed <see cref="int"/>, <see cref="float"/>, ... and <c>int[]</c>), and a null row is a null
/// list entry.
/// </summary>
public static class NrbfRecordList
{
    /// <summary>
    /// Serves both ways: compared with the decoded generic definition, and used as the start of the
    /// type name written.
    /// </summary>
    private const string ListType = "System.Collections.Generic.List`1";
    /// <summary>
    /// Ids 1 to 3 are fixed for the list, library and array; record ids continue from 4, so none
    /// collide.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int ItemsId = 3;

    // ---- reading ----

    /// <summary>Reads the list; anything else (a truncated payload, another type, another shape) is an <see cref="NrbfFormatException"/>.</summary>
    public static List<object?[]?> Read(Stream stream, NrbfSchema schema)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(schema);
        try
        {
            return ReadList(NrbfDecoder.Decode(stream, leaveOpen: true), schema);
        }
        catch (NrbfFormatException)
        {
            // Rethrown as it is, so the precise messages from the checks below are not wrapped by
            // the broader catch.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a bad payload through several exception types; callers see one.
            throw new NrbfFormatException($"Not a readable binary object payload: {e.Message}", e);
        }
    }

    private static List<object?[]?> ReadList(SerializationRecord root, NrbfSchema schema)
    {
        var type = root.TypeName;
        // Exactly one type argument is accepted, and names are compared without their assembly.
        if (root is not ClassRecord list
            || !type.IsConstructedGenericType
            || type.GetGenericTypeDefinition().FullName != ListType
            || type.GetGenericArguments() is not [var element]
            || element.FullName != schema.ClassName)
        {
            throw new NrbfFormatException($"The payload holds {type.FullName}, not a list of {schema.ClassName}");
        }

        // Member throws when a name is absent; this test catches a member that is present but null
        // or of another type.
        if (Member(list, "_items") is not SZArrayRecord<SerializationRecord> itemsRecord || Member(list, "_size") is not int size)
        {
            throw new NrbfFormatException("The list has no _items array or _size");
        }

        // The backing array is usually longer than the list: only the first _size entries count.
        var items = itemsRecord.GetArray();
        // Keeps the loop inside the array: a size of 3 in an array of 4 reads entries 0 to 2,
        // while 5 or -1 is refused.
        if (size < 0 || size > items.Length)
        {
            throw new NrbfFormatException($"The list claims {size} entries in an array of {items.Length}");
        }

        var rows = new List<object?[]?>(size);
        for (var i = 0; i < size; i++)
        {
            rows.Add(items[i] is null ? null : ReadRow(items[i]!, schema, i));
        }

        return rows;
    }

    private static object?[] ReadRow(SerializationRecord item, NrbfSchema schema, int index)
    {
        // Any library name is accepted: the same class has been written from different assemblies.
        if (item is not ClassRecord record || record.TypeName.FullName != schema.ClassName)
        {
            throw new NrbfFormatException($"Entry {index} is {item.TypeName.FullName}, not {schema.ClassName}");
        }

        // The row follows schema order, whatever order the payload uses; record members that the
        // schema doesn't name are ignored.
        var row = new object?[schema.Members.Count];
        for (var m = 0; m < row.Length; m++)
        {
            var member = schema.Members[m];
            var raw = Member(record, member.Name);
            // Type and value must match exactly: an int stored under an Int64 member throws
            // instead of widening. The arms have no common type, so each value is boxed as itself,
            // not converted to double. Null passes only for an int array.
            row[m] = (member.Type, raw) switch
            {
                (NrbfMemberType.Boolean, bool v) => v,
                (NrbfMemberType.Int32, int v) => v,
                (NrbfMemberType.Int64, long v) => v,
                (NrbfMemberType.Single, float v) => v,
                (NrbfMemberType.Double, double v) => v,
                (NrbfMemberType.Int32Array, null) => null,
                (NrbfMemberType.Int32Array, SZArrayRecord<int> array) => array.GetArray(),
                _ => throw new NrbfFormatException($"Entry {index}: {member.Name} is {Describe(raw)}, not {member.Type}"),
            };
        }

        return row;
    }

    private static object? Member(ClassRecord record, string name) =>
        record.HasMember(name) ? record.GetRawValue(name) : throw new NrbfFormatException($"{record.TypeName.FullName} has no member {name}");

    /// <summary>
    /// Names a decoded record by its stored type and a plain value by its CLR type, so Read and
    /// Write can share it in messages.
    /// </summary>
    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => r.TypeName.FullName,
        _ => raw.GetType().Name,
    };

    // ---- writing ----

    /// <summary>
    /// Writes the rows as the platform's serializer writes a <c>List&lt;T&gt;</c> whose backing array
    /// is exactly as long as the list: header, library, the list, its array, the records (the first
    /// with its member types, the rest pointing back at it), their int arrays, end.
    /// </summary>
    public static void Write(Stream stream, NrbfSchema schema, IReadOnlyList<object?[]?> rows)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(schema);
        ArgumentNullException.ThrowIfNull(rows);
        // Every row is checked before the first byte goes out, so a bad row throws
        // ArgumentException and leaves the stream untouched.
        foreach (var row in rows)
        {
            Validate(schema, row);
        }

        // BinaryWriter's little-endian numbers and length-prefixed UTF-8 strings are the encoding
        // the format uses.
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

        // SerializationHeaderRecord: root 1, header -1, version 1.0.
        w.Write((byte)RecordKind.SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write((byte)RecordKind.BinaryLibrary);
        w.Write(LibraryId);
        w.Write(schema.LibraryName);

        // The list lives in the core library, so it is a "system" class; its element type names our library.
        w.Write((byte)RecordKind.SystemClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write($"{ListType}[[{schema.ClassName}, {schema.LibraryName}]]");
        // Member count, names, member kinds, then extra type details: class name and library for
        // _items, one primitive code for each int. The values follow in that same order.
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write((byte)BinaryType.Class);
        w.Write((byte)BinaryType.Primitive);
        w.Write((byte)BinaryType.Primitive);
        w.Write(schema.ClassName + "[]");
        w.Write(LibraryId);
        w.Write((byte)PrimitiveCode.Int32);
        w.Write((byte)PrimitiveCode.Int32);
        // The values of the three members: a reference to the array written next, the row count as
        // _size, and 0 as _version.
        w.Write((byte)RecordKind.MemberReference);
        w.Write(ItemsId);
        w.Write(rows.Count);
        w.Write(0);

        // The array of records: one reference per record, runs of nulls collapsed.
        w.Write((byte)RecordKind.BinaryArray);
        w.Write(ItemsId);
        w.Write((byte)0); // single-dimensional
        w.Write(1); // rank
        w.Write(rows.Count);
        w.Write((byte)BinaryType.Class);
        w.Write(schema.ClassName);
        w.Write(LibraryId);

        // Ids in the order the platform's serializer hands them out: every record first, then their arrays.
        var nextId = ItemsId + 1;
        // For rows A, null, null, B the ids are 4, 0, 0, 5, and int arrays start at 6. A null row
        // takes no id.
        var recordIds = new int[rows.Count];
        // The header has no increment because the body advances by a whole run of nulls or by one
        // record.
        for (var i = 0; i < rows.Count;)
        {
            if (rows[i] is null)
            {
                var run = 1;
                while (i + run < rows.Count && rows[i + run] is null)
                {
                    run++;
                }

                WriteNulls(w, run);
                i += run;
                continue;
            }

            recordIds[i] = nextId++;
            w.Write((byte)RecordKind.MemberReference);
            w.Write(recordIds[i]);
            i++;
        }

        // Arrays are held back until all records are out; they are added as ids are handed out, so
        // they are written in id order.
        var arrays = new List<(int Id, int[] Values)>();
        // Zero means no class header has been written yet; real record ids start at 4.
        var metadataId = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not { } row)
            {
                continue;
            }

            if (metadataId == 0)
            {
                metadataId = recordIds[i];
                WriteClassHeader(w, schema, metadataId);
            }
            else
            {
                // Later records give their own id and that of the first record, whose names and
                // types they reuse.
                w.Write((byte)RecordKind.ClassWithId);
                w.Write(recordIds[i]);
                w.Write(metadataId);
            }

            for (var m = 0; m < row.Length; m++)
            {
                // Values carry no type tag, so their width must agree with the class header;
                // Validate guarantees that. After it, only a null int array reaches the default
                // case.
                switch (row[m])
                {
                    case bool v:
                        w.Write(v);
                        break;
                    case int v:
                        w.Write(v);
                        break;
                    case long v:
                        w.Write(v);
                        break;
                    case float v:
                        w.Write(v);
                        break;
                    case double v:
                        w.Write(v);
                        break;
                    case int[] v:
                        arrays.Add((nextId, v));
                        w.Write((byte)RecordKind.MemberReference);
                        w.Write(nextId++);
                        break;
                    default:
                        w.Write((byte)RecordKind.ObjectNull);
                        break;
                }
            }
        }

        foreach (var (id, values) in arrays)
        {
            w.Write((byte)RecordKind.ArraySinglePrimitive);
            w.Write(id);
            w.Write(values.Length);
            w.Write((byte)PrimitiveCode.Int32);
            foreach (var v in values)
            {
                w.Write(v);
            }
        }

        w.Write((byte)RecordKind.MessageEnd);
    }

    /// <summary>
    /// Names, kinds and primitive codes are three parallel runs matched by position, so all loops
    /// must walk the members in the same order.
    /// </summary>
    private static void WriteClassHeader(BinaryWriter w, NrbfSchema schema, int id)
    {
        w.Write((byte)RecordKind.ClassWithMembersAndTypes);
        w.Write(id);
        w.Write(schema.ClassName);
        w.Write(schema.Members.Count);
        foreach (var m in schema.Members)
        {
            w.Write(m.Name);
        }

        foreach (var m in schema.Members)
        {
            w.Write((byte)(m.Type == NrbfMemberType.Int32Array ? BinaryType.PrimitiveArray : BinaryType.Primitive));
        }

        // Each member gets a code because both kinds used here need one; for an int array it is
        // the element type.
        foreach (var m in schema.Members)
        {
            w.Write((byte)Code(m.Type));
        }

        w.Write(LibraryId);
    }

    /// <summary>
    /// Picks the shortest form: one null takes 1 byte, 2 to 255 take 2 bytes, and longer runs take
    /// 5, since 256 no longer fits the count byte.
    /// </summary>
    private static void WriteNulls(BinaryWriter w, int count)
    {
        if (count == 1)
        {
            w.Write((byte)RecordKind.ObjectNull);
        }
        else if (count < 256)
        {
            w.Write((byte)RecordKind.ObjectNullMultiple256);
            w.Write((byte)count);
        }
        else
        {
            w.Write((byte)RecordKind.ObjectNullMultiple);
            w.Write(count);
        }
    }

    /// <summary>
    /// A null row is valid. Otherwise types must match exactly, as an int in an Int64 member would
    /// write 4 bytes where a reader expects 8.
    /// </summary>
    private static void Validate(NrbfSchema schema, object?[]? row)
    {
        if (row is null)
        {
            return;
        }

        if (row.Length != schema.Members.Count)
        {
            throw new ArgumentException($"A row of {schema.ClassName} has {schema.Members.Count} values, not {row.Length}", nameof(row));
        }

        for (var m = 0; m < row.Length; m++)
        {
            var member = schema.Members[m];
            var fits = member.Type switch
            {
                NrbfMemberType.Boolean => row[m] is bool,
                NrbfMemberType.Int32 => row[m] is int,
                NrbfMemberType.Int64 => row[m] is long,
                NrbfMemberType.Single => row[m] is float,
                NrbfMemberType.Double => row[m] is double,
                _ => row[m] is null or int[],
            };
            if (!fits)
            {
                throw new ArgumentException($"{schema.ClassName}.{member.Name} takes {member.Type}, not {Describe(row[m])}", nameof(row));
            }
        }
    }

    /// <summary>
    /// The default arm covers both Int32 and Int32Array, whose elements are Int32.
    /// </summary>
    private static PrimitiveCode Code(NrbfMemberType type) => type switch
    {
        NrbfMemberType.Boolean => PrimitiveCode.Boolean,
        NrbfMemberType.Int64 => PrimitiveCode.Int64,
        NrbfMemberType.Single => PrimitiveCode.Single,
        NrbfMemberType.Double => PrimitiveCode.Double,
        _ => PrimitiveCode.Int32,
    };

    // Record and type codes of MS-NRBF 2.1.2.
    private enum RecordKind : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
    }

    /// <summary>
    /// Decides what type detail follows in a header: Class needs a class name and library id, the
    /// other two a primitive code.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        Class = 4,
        PrimitiveArray = 7,
    }

    private enum PrimitiveCode : byte
    {
        Boolean = 1,
        Double = 6,
        Int32 = 8,
        Int64 = 9,
        Single = 11,
    }
}
