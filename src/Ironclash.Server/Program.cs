var app = WebApplication.CreateBuilder(args).Build();
app.MapGet("/api/ping", () => "ok");
app.Run();
