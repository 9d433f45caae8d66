using Vexaldin.Server;

// The scores service; its environment variables are listed in docs/server.md.
ServerOptions options;
try
{
    options = ServerOptions.FromEnvironment();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"vexaldin-scores: {e.Message}");
    return 2;
}
var app = ScoresApp.Build(options);
await app.RunAsync();
return 0;
