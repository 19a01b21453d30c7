using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tumblestack.TestSupport;

/// <summary>
/// Passes every message on and tells the diagnostic sink why each skipped test was skipped: the runner prints a
/// diagnostic message as a warning, which plain <c>dotnet test</c> shows, while a skip reason alone shows only at
/// detailed verbosity.
/// </summary>
public sealed class SkipReasonSink(IMessageSink next, IMessageSink diagnostics) : LongLivedMarshalByRefObject, IMessageSink
{
    public bool OnMessage(IMessageSinkMessage message)
    {
        if (message is ITestSkipped skipped)
            diagnostics.OnMessage(new DiagnosticMessage("{0} skipped: {1}", skipped.Test.DisplayName, skipped.Reason));
        return next.OnMessage(message);
    }
}
