using System.Reflection;

namespace Emberline.Desktop.Tests;

public class JitWarmUpTests
{
    [Fact]
    public void CompilingTheHostAheadLeavesItsNativeCallsAlone()
    {
        // The host declares calls into libraries that are not on every machine (the Windows console's
        // kernel32 here); compiling one ahead would load its library and stop the whole warm-up.
        bool declaresMissing = typeof(DesktopHost).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            .Any(m => (m.Attributes & MethodAttributes.PinvokeImpl) != 0
                && m.GetCustomAttribute<System.Runtime.InteropServices.DllImportAttribute>()?.Value == "kernel32.dll");
        Assert.True(declaresMissing || OperatingSystem.IsWindows(), "no call into a library this machine lacks: the test shows nothing");
        Assert.True(JitWarmUp.IsSupported);

        var error = Record.Exception(JitWarmUp.CompileHost);

        Assert.Null(error);
    }
}
