using Quorvel.Desktop;
using Quorvel.Engine;

// The methods a start compiles are noted beside the program, and the next start compiles them on the side
// while it opens the window (where the folder cannot be written, nothing is noted and nothing changes).
System.Runtime.ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");

Log.AddSink(new ConsoleLogSink());
try
{
    var options = HostOptions.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(HostOptions.Usage);
        return 0;
    }

    return DesktopHost.RunGame(options);
}
catch (FormatException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
