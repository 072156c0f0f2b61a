namespace Platform.Raylib.Rendering;

/// <summary>The lit shader's programs, one per set of <see cref="LitFeatures"/>, compiled the first time a draw
/// wants that set. A program that fails to compile is replaced by the plain one, with one error logged.</summary>
internal sealed class LitPrograms : IDisposable
{
    const int Sets = (int)(LitFeatures.Unlit | LitFeatures.Shadows | LitFeatures.SoftShadows | LitFeatures.Reflection
        | LitFeatures.EmissionMap | LitFeatures.GroundLight | LitFeatures.LightBits) + 1;

    readonly LitShader?[] programs = new LitShader?[Sets];

    /// <summary>The program without features; null when even it did not compile.</summary>
    public LitShader? Plain { get; }

    public LitPrograms()
    {
        var plain = new LitShader(LitFeatures.None);
        if (!plain.IsValid)
        {
            plain.Dispose();
            return;
        }
        Plain = programs[0] = plain;
    }

    public LitShader Get(LitFeatures features)
    {
        var program = programs[(int)features];
        if (program is not null) return program;
        program = new LitShader(features);
        if (!program.IsValid)
        {
            Log.Error("The lit shader with {0} did not compile; those surfaces are drawn plain", features);
            program.Dispose();
            program = Plain!;
        }
        return programs[(int)features] = program;
    }

    public void Dispose()
    {
        // Failed sets share the plain program: each program once.
        foreach (var program in programs)
            if (program is not null && program != Plain) program.Dispose();
        Plain?.Dispose();
    }
}
