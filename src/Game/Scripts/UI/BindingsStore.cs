using Platform.Input;

namespace Vexa;

/// <summary>The player's bindings: applied at once and written to the bindings file, which the next start reads back.</summary>
public static class BindingsStore
{
    public static void Apply(InputBindings bindings)
    {
        Input.Bindings = bindings;
        InputBindingsWriter.Save(ControlActions.BindingsPath, bindings);
    }

    /// <summary>The axis named <paramref name="name"/> as bound now (its name alone when unbound).</summary>
    public static AxisBinding Axis(string name) => Input.Bindings.FindAxis(name) ?? new AxisBinding(name, [], [], []);

    /// <summary>Changes one axis's feel (rates, dead zones, curve) and keeps everything else.</summary>
    public static void Edit(string name, Func<AxisBinding, AxisBinding> change) => Apply(InputRebinding.With(Input.Bindings, change(Axis(name))));
}
