namespace Framework
{
    public interface IUpdateable
    {
        void Update();
    }

    public interface ILateUpdateable
    {
        void LateUpdate();
    }

    public interface IFixedUpdateable
    {
        void FixedUpdate();
    }

    public interface IServiceLocator
    {
        void BindService<T>(object service);
        object GetService(Type serviceType);
    }

    /// <summary>The kernel's services, each bound once under the type by which others look it up.</summary>
    public sealed class ServiceContainer : IServiceLocator
    {
        // Services are never removed, so enumeration keeps the binding order.
        readonly Dictionary<Type, object> _serviceSearchMap = new();

        public IEnumerable<object> AllServices => _serviceSearchMap.Values;

        public void BindService<T>(object service)
        {
            ArgumentNullException.ThrowIfNull(service);
            if (service is not T)
                throw new InvalidCastException(string.Format("TypeError when binding {0} of Type {1} to TServiceInterface {2}",
                    service, service.GetType(), typeof(T)));
            if (!_serviceSearchMap.TryAdd(typeof(T), service))
                throw new InvalidOperationException(string.Format("KeyDuplicatedError when binding {0} of Type {1} to TServiceInterface {2}",
                    service, service.GetType(), typeof(T)));
        }

        /// <summary>The service bound under <typeparamref name="T"/>, or null.</summary>
        public T? GetService<T>() where T : class
            => _serviceSearchMap.TryGetValue(typeof(T), out var s) ? s as T : null;

        /// <summary>The service bound under the type; an unbound type is the caller's error.</summary>
        public object GetService(Type serviceType) => _serviceSearchMap[serviceType];

        /// <summary>
        /// Fills <paramref name="result"/> with the services of interface <typeparamref name="I"/>: first those named
        /// in <paramref name="order"/>, then the others in binding order.
        /// </summary>
        public void SortServiceInOrder<I>(IReadOnlyList<Type> order, List<I> result) where I : class
        {
            result.Clear();
            foreach (var type in order)
            {
                if (!_serviceSearchMap.TryGetValue(type, out var s) || s is not I service)
                    throw new InvalidCastException(string.Format("TypeError in specified service order list: {0} is not of type {1}", type, typeof(I)));
                result.Add(service);
            }
            foreach (var s in _serviceSearchMap.Values)
                if (s is I service && !result.Contains(service)) result.Add(service);
        }
    }
}
