/*
 * Returns the command line's result as the process exit code, passing the app runner and
 * environment lookup in as functions.
 */
using MekanCompanion.Desktop;

return DesktopCommandLine.Invoke(args, DesktopHost.Run, Environment.GetEnvironmentVariable);
