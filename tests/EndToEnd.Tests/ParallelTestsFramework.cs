using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Vexa.EndToEnd.ParallelTestsFramework", "Vexa.EndToEnd.Tests")]

namespace Vexa.EndToEnd;

/// <summary>
/// Runs every test of this assembly (every row of a theory too) in a collection of its own, so that the app processes
/// of one class's tests run side by side too (the default collection is the class, whose tests run one after another). Each test starts its
/// own processes on its own screen and data folder and shares nothing with the others.
/// </summary>
public sealed class ParallelTestsFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            var own = testCases.Select(OwnCollection).ToList();
            using var runner = new XunitTestAssemblyRunner(TestAssembly, own, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }

        // Each case (each row of a theory too) is a collection of its own; the names, and so the ids, stay distinct.
        private int _cases;

        private IXunitTestCase OwnCollection(IXunitTestCase testCase)
        {
            var method = testCase.TestMethod;
            string name = $"{method.TestClass.Class.Name}.{method.Method.Name} #{++_cases}";
            var collection = new TestCollection(method.TestClass.TestCollection.TestAssembly, null, name);
            var ownMethod = new TestMethod(new TestClass(collection, method.TestClass.Class), method.Method);
            return testCase switch
            {
                XunitTheoryTestCase => new XunitTheoryTestCase(DiagnosticMessageSink, TestMethodDisplay.ClassAndMethod, TestMethodDisplayOptions.None, ownMethod),
                XunitTestCase plain when plain.GetType() == typeof(XunitTestCase) =>
                    new XunitTestCase(DiagnosticMessageSink, TestMethodDisplay.ClassAndMethod, TestMethodDisplayOptions.None, ownMethod, plain.TestMethodArguments),
                _ => testCase,
            };
        }
    }
}
