using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Emberline.Engine;

namespace Emberline.Desktop;

/// <summary>
/// Compiling the host's methods ahead of their first call, for builds that compile as they run. A
/// native (ahead-of-time) build has nothing left to compile and keeps no metadata to look the methods
/// up by: its project file turns the switch off, and the code behind it is left out of that build.
/// </summary>
internal static class JitWarmUp
{
    private const string Switch = "Emberline.JitWarmUp.IsSupported";

    [FeatureSwitchDefinition(Switch)]
    internal static bool IsSupported => AppContext.TryGetSwitch(Switch, out bool on) ? on : RuntimeFeature.IsDynamicCodeSupported;

    /// <summary>
    /// Compiles every concrete method of the host's assembly (its calls into native libraries left
    /// alone), when this build compiles at all.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "Reached only with the switch on; trimmed builds turn it off and the call is removed with its branch.")]
    internal static void CompileHost()
    {
        if (IsSupported)
            PrepareAll(typeof(DesktopHost).Assembly);
    }

    /// <summary>
    /// Compiles the store's methods: the first frame saves it (the game notes the launch), and the
    /// save's first call into the JSON writer would otherwise compile there, on the window's thread,
    /// loading that library, some 10 to 20 ms before the first picture.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification =
        "Reached only with the switch on; trimmed builds turn it off and the call is removed with its branch.")]
    internal static void CompileStore()
    {
        if (!IsSupported)
            return;
        PrepareType(typeof(FileStore));
        RuntimeHelpers.RunClassConstructor(typeof(FileStore).TypeHandle);
    }

    [RequiresUnreferencedCode("Looks methods up by reflection.")]
    private static void PrepareAll(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            PrepareType(type);
    }

    [RequiresUnreferencedCode("Looks methods up by reflection.")]
    private static void PrepareType(Type type)
    {
        if (type.IsGenericTypeDefinition || type.IsInterface)
            return;
        foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
            | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Preparing a call into a native library loads that library: the Windows console calls
            // have none here, an X11 extension may be missing. They compile on first use instead.
            bool native = (method.Attributes & MethodAttributes.PinvokeImpl) != 0;
            if (!method.IsAbstract && !method.ContainsGenericParameters && !native)
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }
}
