using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// The base of a component that exists once for the whole process and is made on first use. Once
/// the app quits or the instance is destroyed, <see cref="Instance"/> answers null for good, so
/// nothing is re-created while the process winds down.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly object m_Lock = new();
    private static bool m_ShuttingDown;
    private static T? m_Instance;

    static Singleton() => SingletonResets.Register(Reset);

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                return null;
            }

            lock (m_Lock)
            {
                if (m_Instance is null)
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance is null)
                    {
                        var holder = new GameObject(typeof(T).FullName + " (Singleton)");
                        m_Instance = holder.AddComponent<T>();
                        DontDestroyOnLoad(holder);
                    }
                }

                return m_Instance;
            }
        }
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;

    internal static void Reset()
    {
        lock (m_Lock)
        {
            m_ShuttingDown = false;
            m_Instance = null;
        }
    }
}
