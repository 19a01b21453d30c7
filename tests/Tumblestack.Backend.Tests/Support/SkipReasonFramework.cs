/*
 * Puts a sink between xunit's executor and the runner: the assembly attribute has xunit create the
 * framework, whose executor wraps the message sink of each run. The attribute names class and
 * assembly as strings, so a rename must be repeated there.
 */
using System.Reflection;
using Tumblestack.TestSupport;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tumblestack.Backend.Tests.Support.SkipReasonFramework", "Tumblestack.Backend.Tests")]

namespace Tumblestack.Backend.Tests.Support;

/// <summary>xunit as it comes, but every skipped test says why in the runner's output (<see cref="SkipReasonSink"/>).</summary>
public sealed class SkipReasonFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>
    /// Replaces only the executor; discovery stays xunit's own.
    /// </summary>
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        /// <summary>
        /// The wrapper also gets the diagnostic sink, a separate channel from the execution
        /// messages that carry test results.
        /// </summary>
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            => base.RunTestCases(testCases, new SkipReasonSink(executionMessageSink, DiagnosticMessageSink), executionOptions);
    }
}
