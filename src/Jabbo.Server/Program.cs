/*
 * Runs the publish-post command and returns its exit code when the first argument names it,
 * otherwise builds and runs the web server.
 */
using Jabbo.Server;
using Jabbo.Server.Content;

if (args is [PublishPostCommand.Name, .. var command]) return PublishPostCommand.Run(command, Console.Out, Console.Error);

var builder = WebApplication.CreateBuilder(args);
// The factory runs when the options are first resolved.
builder.Services.AddSingleton(services => JabboServerOptions.FromConfiguration(services.GetRequiredService<IConfiguration>()));
ServerApp.AddServices(builder);
var app = builder.Build();
ServerApp.MapRoutes(app);
app.Run();
return 0;

/// <summary>Entry point type, visible to in-process tests.</summary>
public partial class Program;
