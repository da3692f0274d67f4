// The class library's own serializer is the independent peer our files are checked against:
// test code only, on files the tests make. The game never references it.
#pragma warning disable RS0030
#pragma warning disable SYSLIB0011
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Gillbrawl.Engine.Tests.Persistence;

internal static class BinaryFormatterPeer
{
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>Serializes with our record types credited to another library name.</summary>
    public static byte[] Serialize(object graph, string assemblyName)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new RenameLibrary(assemblyName) }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static T Deserialize<T>(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return (T)new BinaryFormatter().Deserialize(stream);
    }

    private sealed class RenameLibrary(string assemblyName) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assembly, out string? typeName)
        {
            assembly = serializedType.Assembly.GetName().Name == "Gillbrawl" ? assemblyName : null;
            typeName = null;
        }

        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }
}
