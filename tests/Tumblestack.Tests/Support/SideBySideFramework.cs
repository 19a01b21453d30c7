using System.Reflection;
using Tumblestack.TestSupport;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tumblestack.Tests.Support.SideBySideFramework", "Tumblestack.Tests")]

namespace Tumblestack.Tests.Support;

/// <summary>
/// xunit as it comes, but the tests of a class marked <see cref="LongRunningAttribute"/> run side by side, each test
/// method on its own (within the runner's limit of threads), instead of one after another; a skipped test says why
/// (<see cref="SkipReasonSink"/>).
/// </summary>
public sealed class SideBySideFramework : XunitTestFramework
{
    public SideBySideFramework(IMessageSink messageSink) : base(messageSink)
    {
        // Tests side by side block many pool threads at once (on child processes, on frames that wait for a loopback
        // server), while those servers answer on the pool: it starts with enough threads for both rather than
        // growing by a thread or two a second while answers time out.
        ThreadPool.GetMinThreads(out int workers, out int completion);
        ThreadPool.SetMinThreads(Math.Max(workers, 8 * Environment.ProcessorCount), completion);
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink,
                new SkipReasonSink(executionMessageSink, DiagnosticMessageSink), executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            if (!LongRunningAttribute.Marks(testCollection)) return base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
            return new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync();
        }
    }

    /// <summary>The collection and its class start and finish once (the runner's reports key on them); only the methods fan out.</summary>
    sealed class CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
            => new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer,
                new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    sealed class ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
        IMessageBus messageBus, ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        protected override async Task<RunSummary> RunTestMethodsAsync()
        {
            // Each method starts as its own work item on the runner's threads, so a test that blocks holds up no other;
            // each has its own constructor arguments (an output helper serves one test at a time).
            var scheduler = SynchronizationContext.Current is null ? TaskScheduler.Default : TaskScheduler.FromCurrentSynchronizationContext();
            var runs = new List<Task<RunSummary>>();
            foreach (var method in TestCases.GroupBy(c => c.TestMethod.Method.Name, StringComparer.Ordinal))
            {
                var testMethod = method.First().TestMethod;
                var arguments = CreateTestClassConstructorArguments();
                runs.Add(Task.Factory.StartNew(() => RunTestMethodAsync(testMethod, (IReflectionMethodInfo)testMethod.Method, method, arguments),
                    CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler).Unwrap());
            }
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(runs)) summary.Aggregate(run);
            return summary;
        }
    }
}
