using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The running game's service objects (save store, event bus, pop-up queue, languages): made
    /// on first use with the default constructor and kept by the engine core, so each game (each
    /// test, each bot worker) has its own and a new game starts from fresh ones.
    /// </summary>
    public class BaseSingelton<T> where T : class, new()
    {
        public static T Instance => EngineCore.CurrentServices.Get<T>();

        public static bool HasInstance => EngineCore.CurrentServices.Find<T>() != null;
    }
}
