/*
 * Command line front of the content server: it reads the options, checks the folder, starts a
 * ContentServer and blocks until Ctrl+C. The exit code is 0 after help or a normal stop, 1 when
 * the port cannot be listened on and 2 for bad options or a missing folder.
 */
namespace WrenchRunner.ContentServer;

internal static class Program
{
    private const string Usage = """
        Serves a folder of content files (config.json per application key, images) on 127.0.0.1.

          dotnet run --project tools/WrenchRunner.ContentServer [-- --folder PATH] [--port N]

          --folder PATH   the folder to serve (default: the www folder beside the program)
          --port N        the port (default 8780)
        """;

    private static int Main(string[] args)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "www");
        int port = 8780;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // Without a following value the guard fails and the option falls to the default
                // case, which ends with code 2.
                case "--folder" when i + 1 < args.Length:
                    folder = args[++i];
                    break;
                // Accepts 1 to 65535; "--port 0" or "--port abc" is reported as incomplete.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"The folder '{folder}' does not exist.");
            return 2;
        }
        using var server = new ContentServer(folder, port);
        try
        {
            server.Start();
        }
        catch (System.Net.HttpListenerException e)
        {
            Console.Error.WriteLine($"Cannot listen on port {port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Serving '{Path.GetFullPath(folder)}' at {server.BaseAddress}/ (Ctrl+C stops).");
        using var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so Main wakes from its wait and
            // the using declarations dispose the server.
            e.Cancel = true;
            done.Set();
        };
        done.Wait();
        return 0;
    }
}
