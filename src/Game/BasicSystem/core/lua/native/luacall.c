/*
 * The call gate of the scripts' compiled wrappers. A wrapper is compiled code, which Lua's error (a long jump)
 * must never cross; the wrapper answers its results, or -1 with the error message on top, and this gate, plain
 * C, raises the error once the wrapper's frames are gone. The wrapper's address is the gate's one upvalue. The
 * two Lua entry points are handed over at start (the Lua library is already loaded by then), so nothing here
 * links against it.
 */
typedef struct lua_State lua_State;
typedef int (*lua_CFunction)(lua_State *L);

/* Lua 5.4: LUA_REGISTRYINDEX is -LUAI_MAXSTACK - 1000, and upvalue 1 sits just below it */
#define UPVALUE1 (-1000000 - 1000 - 1)

/* Lua 5.4, 64 bits: lua_State's current call, whose first field is its function's stack slot; a C closure's
 * first upvalue. The caller checks this layout against the interpreter before it asks for the direct read. */
#define CALL_OFFSET 32
#define UPVALUE_OFFSET 32

static int (*lua_error_)(lua_State *L);
static void *(*lua_touserdata_)(lua_State *L, int index);
static int direct_;

void luacall_init(int (*error)(lua_State *), void *(*touserdata)(lua_State *, int), int direct)
{
    lua_error_ = error;
    lua_touserdata_ = touserdata;
    direct_ = direct;
}

int luacall_gate(lua_State *L)
{
    lua_CFunction f;
    if (direct_)
    {
        char *func = **(char ***)((char *)L + CALL_OFFSET);
        f = *(lua_CFunction *)(*(char **)func + UPVALUE_OFFSET);
    }
    else
        f = (lua_CFunction)lua_touserdata_(L, UPVALUE1);
    int n = f(L);
    return n >= 0 ? n : lua_error_(L);
}
