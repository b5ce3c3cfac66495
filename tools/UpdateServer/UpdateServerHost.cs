using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace UpdateServer;

/// <summary>
/// Serves a published folder over HTTP: the server configuration, version files, patches, complete data,
/// micro-client files, the installation package and the update module, every file as bytes, with range
/// requests (206 with Content-Range, 416 past the end). Names that would leave the folder are not found.
/// </summary>
public sealed class UpdateServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private UpdateServerHost(WebApplication app, string root, Uri address)
    {
        _app = app;
        Root = root;
        Address = address;
    }

    /// <summary>The served folder, full path.</summary>
    public string Root { get; }

    /// <summary>The address it listens on, e.g. http://127.0.0.1:8642/.</summary>
    public Uri Address { get; }

    /// <summary>Cancelled when the host begins to stop (Ctrl+C, SIGTERM, <see cref="StopAsync"/>).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    /// <summary>Starts serving; <paramref name="log"/> receives one line per request (none when null).</summary>
    public static async Task<UpdateServerHost> StartAsync(ServerOptions options, TextWriter log = null)
    {
        string root = Path.GetFullPath(options.Root);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("no published folder " + root);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(options.Host, options.Port);
            // room for a few pieces of a large file, so the next is read while the socket sends the last
            k.Limits.MaxResponseBufferSize = 4 * LargeFileBody.Piece;
        });
        var app = builder.Build();

        if (log != null)
        {
            app.Use(async (ctx, next) =>
            {
                await next(ctx);
                string range = ctx.Request.Headers.Range;
                lock (log)
                    log.WriteLine("{0} {1}{2} -> {3}", ctx.Request.Method, ctx.Request.Path, range == null ? "" : " (" + range + ")", ctx.Response.StatusCode);
            });
        }

        // the static files below decide status, headers and ranges; the bytes go out through LargeFileBody
        app.Use(LargeFileBody.Install);
        var files = new PhysicalFileProvider(root);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = "",
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            // Everything is bytes to the client: no content sniffing, no caching between versions.
            ContentTypeProvider = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)),
            OnPrepareResponse = r => r.Context.Response.Headers.CacheControl = "no-store",
        });
        app.Run(ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        var address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        return new UpdateServerHost(app, root, address);
    }

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
