using LotPilot.Engine;

// Writes an increasing counter to the store in the data folder given as the first argument, committing
// after every write and printing each committed value, until it is killed. The store tests kill it at a
// random moment and check that the file still opens and holds the last value reported.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LotPilot.StoreKillProbe <data folder>");
    return 2;
}

using var store = new SqlitePreferenceStore(args[0]);
var output = Console.Out;
var stopAt = DateTime.UtcNow.AddSeconds(60);
for (int counter = store.GetInt("counter") + 1; DateTime.UtcNow < stopAt; counter++)
{
    store.SetInt("counter", counter);
    // A growing, changing string makes each commit write more than one page now and then.
    store.SetString("padding", new string((char)('a' + counter % 26), counter % 3000));
    store.SetFloat("half", counter * 0.5f);
    store.Commit();
    output.WriteLine(counter);
    output.Flush();
}

return 0;
