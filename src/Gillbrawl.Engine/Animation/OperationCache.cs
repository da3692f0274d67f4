namespace Gillbrawl.Engine.Animation;

/// <summary>
/// The invokers of one operation call, per component class. Looked up by reference on the
/// class, so a steady frame hashes nothing; a new class copies the small table once.
/// </summary>
internal struct OperationCache
{
    private Entry[]? _entries;
    private string? _method;
    private Events.EventArgKind _arg;

    private readonly record struct Entry(Type Type, OperationInvoker? Invoker);

    public OperationInvoker? Find(Type type, OperationCall call)
    {
        var entries = _entries;
        if (entries != null && ReferenceEquals(_method, call.Method) && _arg == call.Arg)
        {
            for (int i = 0; i < entries.Length; i++)
                if (ReferenceEquals(entries[i].Type, type)) return entries[i].Invoker;
        }
        else
        {
            // First use, or the call was edited since: start over.
            entries = null;
            _method = call.Method;
            _arg = call.Arg;
        }
        var invoker = OperationInvoker.Create(type, call.Method, call.Arg);
        var grown = new Entry[(entries?.Length ?? 0) + 1];
        entries?.CopyTo(grown, 0);
        grown[^1] = new Entry(type, invoker);
        _entries = grown;
        return invoker;
    }
}
