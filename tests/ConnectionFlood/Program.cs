using System.Net;
using System.Net.Sockets;

// Opens COUNT connections to 127.0.0.1:PORT and holds them, idle, until its standard input
// closes; prints "held N" once they are open (N: how many connected). The connections come from
// 127.0.0.2 … 127.0.0.9, with the port chosen at connect time, so they do not use up this
// machine's ports. One process holds at most what its open-file limit allows, so a test starts
// several. Usage: TidalCatch.ConnectionFlood PORT COUNT

int port = int.Parse(args[0]);
int count = int.Parse(args[1]);
var target = new IPEndPoint(IPAddress.Loopback, port);
var sockets = new List<Socket>(count);
int connected = 0;
for (int i = 0; i < count; i++)
{
    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    s.SetRawSocketOption(0, 24 /* IP_BIND_ADDRESS_NO_PORT */, BitConverter.GetBytes(1));
    s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.0.{2 + i % 8}"), 0));
    sockets.Add(s);
    try
    {
        await s.ConnectAsync(target).WaitAsync(TimeSpan.FromSeconds(5));
        connected++;
    }
    catch (Exception e) when (e is SocketException or TimeoutException) { }
}
Console.WriteLine("held " + connected);
Console.Out.Flush();
await Console.In.ReadToEndAsync();
foreach (var s in sockets) s.Dispose();
