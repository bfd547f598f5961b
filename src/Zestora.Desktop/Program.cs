/*
 * Turns the process's settings into an exit code: 2 for bad settings, 0 after printing help or
 * version, otherwise whatever the host's run returns.
 */
using Zestora.Desktop;
using Zestora.Engine;

DesktopSettings settings;
try
{
    settings = DesktopSettings.FromProcess();
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"Zestora: {e.Message}");
    Console.Error.WriteLine("Try --help for the list of settings.");
    return 2;
}

if (settings.ShowHelp)
{
    Console.WriteLine(DesktopSettings.HelpText);
    return 0;
}

if (settings.ShowVersion)
{
    Console.WriteLine(AppVersion.Text);
    return 0;
}

return DesktopHost.Run(settings);
