using TidalCatch.Desktop.Storage;

// Writes to a real settings file as fast as it can until it is killed, and says on standard output
// which counter value the store has committed; the test kills it hard and checks the file kept at
// least that much. Usage: TidalCatch.SettingsProbe DATA_FOLDER
if (args.Length > 1 && args[1] == "--lock")
{
    // Holds the data folder's lock until killed.
    using var held = DataFolderLock.TryAcquire(args[0], out string? problem);
    Console.Out.WriteLine(held != null ? "locked" : "not locked: " + problem);
    Thread.Sleep(Timeout.Infinite);
}

using var store = SqliteSettingsStore.Open(args[0], line => Console.Error.WriteLine(line));
int start = store.GetInt("COUNT");
var queued = new Queue<(long Serial, int Value)>();
for (int i = start + 1; ; i++)
{
    store.SetInt("COUNT", i);
    store.SetString("NOTE", new string((char)('a' + i % 26), i % 300));
    store.SetFloat("RATE", i * 0.5f);
    queued.Enqueue((store.QueuedSerial, i));
    long stored = store.StoredSerial;
    int confirmed = -1;
    while (queued.Count > 0 && queued.Peek().Serial <= stored) confirmed = queued.Dequeue().Value;
    if (confirmed > 0) Console.Out.WriteLine("stored " + confirmed);
    if (i % 64 == 0) Thread.Sleep(1);
}
