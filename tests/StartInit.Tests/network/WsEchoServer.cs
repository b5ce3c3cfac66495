/*
 * Runs a real WebSocket endpoint inside the test process, reachable over loopback. The constructor
 * builds the app, starts it and blocks until it listens, so Port and Url can be used as soon as it
 * returns. Each request then runs its own HandleAsync call, which keeps its socket and buffers in
 * locals, so connections share no state. Dispose blocks until the host has stopped.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace StartInit.Tests.network;

/// <summary>
/// A WebSocket server on 127.0.0.1 (Kestrel's WebSocket middleware): "/echo" sends every message back, first as
/// three fragments when it asks for it with a leading byte 0xFF; "/bye" closes at once with the reason "bye";
/// "/empty" closes with no reason.
/// </summary>
public sealed class WsEchoServer : IDisposable
{
    readonly WebApplication _app;

    public WsEchoServer()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side without
        // a clash.
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        // This has to follow the start: only then does the feature hold the bound address with the
        // real port in place of 0.
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    public int Port { get; }

    public string Url(string path) => "ws://127.0.0.1:" + Port + path;

    static async Task HandleAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = 400;
            return;
        }
        using var ws = await context.WebSockets.AcceptWebSocketAsync();
        var path = context.Request.Path.Value;
        if (path == "/bye" || path == "/empty")
        {
            // CloseOutputAsync sends the close frame without waiting for the client's; the receive
            // below does that waiting, so the socket is not disposed straight after the close is
            // sent.
            await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, path == "/bye" ? "bye" : null, default);
            try
            {
                await ws.ReceiveAsync(new byte[16], default);
            }
            catch
            {
                // the client has gone
            }
            return;
        }
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            for (;;)
            {
                var r = await ws.ReceiveAsync(buffer, default);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", default);
                    return;
                }
                // A message longer than the 64 KiB buffer, or one sent in fragments, takes several
                // receives and is gathered here until EndOfMessage.
                message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                // The marker byte is echoed too. With 8 bytes, third is 2 and the fragments hold
                // 2, 2 and 4 bytes, the last taking the remainder. Under 3 bytes a third would be
                // 0, so such a message goes back whole.
                if (bytes.Length >= 3 && bytes[0] == 0xFF)
                {
                    int third = bytes.Length / 3;
                    await ws.SendAsync(bytes.AsMemory(0, third), WebSocketMessageType.Binary, false, default);
                    await ws.SendAsync(bytes.AsMemory(third, third), WebSocketMessageType.Binary, false, default);
                    await ws.SendAsync(bytes.AsMemory(2 * third), WebSocketMessageType.Binary, true, default);
                }
                else
                {
                    await ws.SendAsync(bytes, WebSocketMessageType.Binary, true, default);
                }
            }
        }
        catch (WebSocketException)
        {
            // the client went away
        }
    }

    public void Dispose() => _app.StopAsync().GetAwaiter().GetResult();
}
