using Sinkhole.Engine.Storage;

namespace Sinkhole.PrefsWriter;

/// <summary>
/// Writes and saves the store in a loop until killed, printing each counter value after its save
/// has returned, every other save written on the store's worker thread the way automatic saves are.
/// Usage: PrefsWriter FILE. It continues from the counter already in the file.
/// </summary>
public static class Program
{
    /// <summary>The string saved with counter <paramref name="n"/>; long enough that saves take a while.</summary>
    public static string Payload(int n) => $"{n}:" + new string((char)('a' + n % 26), 20_000 + n % 997) + "\uD800\n\"é";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter FILE");
            return 2;
        }
        var store = new PreferenceStore(args[0]);
        int n = store.GetInt("n", 0);
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetString("payload", Payload(n));
            store.SetString("key " + (n % 50), "v" + n);
            if (n % 2 == 0)
            {
                if (!store.Save()) return 1;
            }
            else
            {
                store.SaveInBackground();
                store.CompleteSave(wait: true);
                if (store.isDirty) return 1;
            }
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
