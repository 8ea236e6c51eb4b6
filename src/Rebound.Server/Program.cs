// Local cash-reward server for development: `dotnet run --project src/Rebound.Server -- --urls http://127.0.0.1:5080`.
using Rebound.Server;

if (Rebound.Server.Operator.OperatorPassword.RunCommand(args)) return;
var app = RewardServer.Create(args);
app.Run();
