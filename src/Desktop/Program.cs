using Quorvel.Desktop;
using Quorvel.Engine;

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
