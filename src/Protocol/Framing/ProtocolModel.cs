using System.Reflection;
using ProtoBuf;
using ProtoBuf.Meta;

namespace Net;

/// <summary>
/// The Protocol Buffers model of every message type, compiled once on first use: the compiled form
/// encodes and decodes several times faster than the reflective default, with the same bytes.
/// </summary>
public static class ProtocolModel
{
    static readonly Lazy<TypeModel> s_model = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static TypeModel Instance => s_model.Value;

    static TypeModel Build()
    {
        var model = RuntimeTypeModel.Create("NebrixProtocol");
        foreach (var type in typeof(msg.MsgC2S).Assembly.GetTypes())
        {
            if (type.Namespace == "msg" && type.IsClass && type.GetCustomAttribute<ProtoContractAttribute>() != null)
                model.Add(type, true);
        }
        return model.Compile();
    }
}
