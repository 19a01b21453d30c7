using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tumblestack.Bench;

/// <summary>
/// The backend row's reference: a bare Kestrel server in a process of its own, answering every GET with a fixed body
/// of the size of the game's usual answer. It prints the address it listens on (a free loopback port) and serves
/// until its standard input closes.
/// </summary>
internal static class BareKestrel
{
    /// <summary>The customer-service answer for an id with nothing granted, as the game's endpoint sends it (Base64 of its JSON).</summary>
    public static readonly string Body = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"result\":200,\"csid\":\"XXXXXXXXXXXXXXXX\",\"noad\":0,\"gold\":0,\"items\":[]}"));

    public static int Run()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/{**path}", () => Results.Text(Body));
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine($"listening {address.TrimEnd('/')} server-gc={(System.Runtime.GCSettings.IsServerGC ? 1 : 0)}");
        Console.Out.Flush();
        // The bench closes the pipe (or goes away) when it is done.
        while (Console.In.ReadLine() is not null) { }
        app.StopAsync().GetAwaiter().GetResult();
        return 0;
    }
}
