using Jabbo.Server;

var builder = WebApplication.CreateBuilder(args);
builder.Services.AddSingleton(services => JabboServerOptions.FromConfiguration(services.GetRequiredService<IConfiguration>()));
ServerApp.AddServices(builder);
var app = builder.Build();
ServerApp.MapRoutes(app);
app.Run();

/// <summary>Entry point type, visible to in-process tests.</summary>
public partial class Program;
