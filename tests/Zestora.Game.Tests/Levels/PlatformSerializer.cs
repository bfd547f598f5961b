using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Zestora.Game.Tests.Levels;

/// <summary>The platform's own binary serializer, the reference the level file is checked against.</summary>
internal static class PlatformSerializer
{
#pragma warning disable SYSLIB0011 // The reference implementation, in tests only.
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>Reads a level file into the stand-alone <see cref="global::Map"/>, whatever library the file names.</summary>
    public static object Deserialize(byte[] payload)
    {
        using var stream = new MemoryStream(payload);
        return new BinaryFormatter { Binder = new AnyLibraryMap() }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    private sealed class AnyLibraryMap : SerializationBinder
    {
        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "Map" => typeof(global::Map),
            "Map[]" => typeof(global::Map[]),
            _ when typeName.StartsWith("System.Collections.Generic.List`1[[Map,", StringComparison.Ordinal) => typeof(List<global::Map>),
            _ => null,
        };
    }
}
