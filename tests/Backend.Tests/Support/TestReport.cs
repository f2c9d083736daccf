using Xunit.Abstractions;
using Xunit.Sdk;

namespace Backend.Tests.Support;

/// <summary>
/// Lines a test prints into the run's own output, passed or failed (xUnit's diagnostic messages, switched on in
/// xunit.runner.json): the load and fault tests print their counts here.
/// </summary>
public sealed class TestReport(IMessageSink sink)
{
    public void Line(string text) => sink.OnMessage(new DiagnosticMessage(text));
}
