using Platform;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunHeadless(options);
    }

    static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost();
        if (options.Seed is int seed) Rng.InitState(seed);
        Application.EmulateMobile(options.Mobile);
        GameSetup.RegisterAll();
        var scene = options.Scene ?? GameSetup.StartScene;
        if (SceneManager.GetBuildIndex(scene) < 0)
        {
            Console.Error.WriteLine($"unknown scene '{scene}'");
            return 2;
        }
        SceneManager.LoadScene(scene);
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !Application.QuitRequested; i++) host.Step();
        Log.Info("Ran {0} frames of '{1}' headless", Time.FrameCount, scene);
        return 0;
    }
}
