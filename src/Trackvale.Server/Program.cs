/*
 * Runs the score server as a console process: settings are parsed, the music cache folder is set
 * before the server starts, and the process then waits for shutdown. The exit code is 0 after the
 * help text or an ordinary stop, and 2 when the arguments or the start fail.
 */
namespace Trackvale.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ServerSettings settings;
        try { settings = ServerSettings.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("trackvale-server: " + ex.Message);
            return 2;
        }
        if (settings.Help)
        {
            Console.WriteLine(ServerSettings.HelpText());
            return 0;
        }
        // the replays' music is made once and kept in the data folder for the next start
        try { Content.MusicCache.Folder = Path.Combine(settings.ResolveDataDir(), "cache"); }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException) { }
        ScoreServer server;
        try { server = await ScoreServer.StartAsync(settings); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine("trackvale-server: cannot start: " + ex.Message);
            return 2;
        }
        // The server is disposed once the wait ends, before the exit code goes back.
        await using (server) await server.WaitForShutdownAsync();
        return 0;
    }
}
