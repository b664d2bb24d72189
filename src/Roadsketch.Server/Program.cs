/*
 * Runs the server; an ArgumentException becomes one stderr line and exit code 2.
 */
using Roadsketch.Server;

try
{
    ServerApp.Build(args).Run();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"roadsketch-server: {e.Message}");
    return 2;
}
