namespace Client;

public static class Program
{
    public static int Main(string[] args) => 0;
}
