using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Roadsketch.Game.Tests.Online;

/// <summary>A level server's stand-in on a free loopback port: each request is answered by the test's handler
/// (method, path with query, body) with a status and a body (JSON, or a line of text for a refusal), and noted.</summary>
public sealed class StandInServer : IDisposable
{
    private readonly HttpListener _listener = new();

    public StandInServer(Func<string, string, string, (int Status, object? Body)> answer)
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        Address = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Address + "/");
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                string body = await new StreamReader(context.Request.InputStream, Encoding.UTF8).ReadToEndAsync();
                string asked = $"{context.Request.HttpMethod} {context.Request.Url!.PathAndQuery}";
                Asked.Enqueue(body.Length > 0 ? $"{asked} {body}" : asked);
                var (status, reply) = answer(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, body);
                context.Response.StatusCode = status;
                byte[] bytes = reply switch
                {
                    null => [],
                    string line => Encoding.UTF8.GetBytes(line),
                    byte[] raw => raw,
                    _ => System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(reply, reply.GetType(), LevelServer.Json),
                };
                context.Response.ContentType = reply is string ? "text/plain" : "application/json";
                try
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                }
            }
        });
    }

    /// <summary>http://127.0.0.1:PORT</summary>
    public string Address { get; }

    /// <summary>What was asked, in order: "METHOD PATH" and the body when there was one.</summary>
    public ConcurrentQueue<string> Asked { get; } = new();

    /// <summary>The online settings naming this server, for a data folder.</summary>
    public Action<string> Settings(bool send) => dir =>
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), $"server={Address}\nsend={(send ? "on" : "off")}\nname=ANN\n");
    };

    public void Dispose() => _listener.Close();
}
