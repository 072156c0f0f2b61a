/*
 * As extension methods these accept a null action, which is what an event without listeners holds,
 * and then do nothing.
 */
namespace Vexa;

/// <summary>Raising events without testing for listeners first.</summary>
public static class ActionExtentions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    public static void SafeInvoke<T>(this Action<T>? action, T argument) => action?.Invoke(argument);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 first, T2 second) => action?.Invoke(first, second);
}
