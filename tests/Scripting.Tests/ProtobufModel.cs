using System.Runtime.CompilerServices;

namespace Scripting.Tests;

/// <summary>Test classes build protobuf-net serializers in parallel; on a loaded machine the model's default lock wait
/// ran out ("Timeout while inspecting metadata"), so the wait is made long enough never to be the failure.</summary>
static class ProtobufModel
{
    [ModuleInitializer]
    internal static void Init() => ProtoBuf.Meta.RuntimeTypeModel.Default.MetadataTimeoutMilliseconds = 120_000;
}
