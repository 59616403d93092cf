namespace WrenchRunner.Foundation;

/// <summary>A <see cref="Singleton{T}"/> whose scene object also survives scene changes.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        GameObject.MarkPersistent();
    }
}
