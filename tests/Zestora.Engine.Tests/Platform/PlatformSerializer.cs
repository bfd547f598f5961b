using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Zestora.Engine.Tests.Platform;

/// <summary>The platform's own binary serializer, as the reference the NRBF code is checked against.</summary>
internal static class PlatformSerializer
{
#pragma warning disable SYSLIB0011 // The reference implementation, in tests only.
    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = binder }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] payload, SerializationBinder? binder = null)
    {
        using var stream = new MemoryStream(payload);
        return new BinaryFormatter { Binder = binder }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>Serializes a type under another name (and lists and arrays of it), to make payloads of other shapes.</summary>
    public sealed class Rename(Type type, string asName) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            var name = serializedType.FullName!;
            typeName = name.Contains(type.FullName!, StringComparison.Ordinal) ? name.Replace(type.FullName!, asName, StringComparison.Ordinal) : null;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
