namespace Framework;

// Compiled into DataConfig: the table store's services take part in the kernel's life cycle too.
public interface IInitializeable
{
    void Initialize();
    void UnInitialize();
}
