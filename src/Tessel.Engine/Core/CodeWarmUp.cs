using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessel.Engine;

/// <summary>
/// Compiles code ahead of its first call, on the thread that asks (a worker, while the window
/// opens), so that the main thread finds the start's code ready instead of compiling it between
/// frames. Where the program was compiled ahead of time there is nothing to compile, and it does
/// nothing: walking the types' methods would only read reflection data the start does not need.
/// </summary>
public static class CodeWarmUp
{
    private const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every method and constructor that <paramref name="type"/> declares itself, except generic and bodiless ones.</summary>
    public static void Prepare([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || type.ContainsGenericParameters) return;
        foreach (var method in type.GetMethods(Declared)) Prepare(method);
        foreach (var constructor in type.GetConstructors(Declared)) Prepare(constructor);
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // Not compiled now means compiled at its first call, as without the warm-up.
        }
    }
}
