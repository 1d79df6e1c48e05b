using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace GulpCity.Game.Tests;

/// <summary>
/// Runs a static method of the test assembly in a load context of its own: the game, the engine and the
/// physics library are loaded afresh there, so their static values belong to that run alone and several
/// runs can go side by side.
/// </summary>
public static class Isolated
{
    private static readonly string[] OwnCopies = ["GulpCity.", "Jitter2"];

    public static T Run<T>(Type type, string method, params object[] args)
    {
        var context = new Context();
        try
        {
            var tests = context.LoadFromAssemblyPath(type.Assembly.Location);
            var m = tests.GetType(type.FullName!, throwOnError: true)!.GetMethod(method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
            try
            {
                return (T)m.Invoke(null, args)!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }
        finally
        {
            context.Unload();
        }
    }

    private sealed class Context() : AssemblyLoadContext(isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
            bool own = OwnCopies.Any(p => name.Name!.StartsWith(p, StringComparison.Ordinal));
            return own && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
