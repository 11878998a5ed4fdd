/* The only C in the binding layer. Managed callbacks must never raise a Lua error while their
 * own frame is live (the unwinder would cross managed frames), so every managed function is
 * reached through trampoline(): it calls the managed dispatcher, and raises only after that
 * call has returned. The protected helpers let managed code do metamethod-aware accesses. */
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>
#include <string.h>

typedef int (*bramble_dispatch_fn)(lua_State *L, int id, int state);

static bramble_dispatch_fn g_dispatch;

void bramble_set_dispatch(bramble_dispatch_fn f) { g_dispatch = f; }

/* A negative answer means: the error value is on the top of the stack. -1 adds the caller's
 * position like luaL_error, -2 raises the value as it is. */
static int trampoline(lua_State *L) {
  /* id and state travel packed in one upvalue: id * 4096 + state */
  lua_Integer packed = lua_tointeger(L, lua_upvalueindex(1));
  int r = g_dispatch(L, (int)(packed >> 12), (int)(packed & 4095));
  if (r >= 0) return r;
  if (r == -1 && lua_type(L, -1) == LUA_TSTRING) {
    luaL_where(L, 1);
    lua_insert(L, -2);
    lua_concat(L, 2);
  }
  return lua_error(L);
}

void bramble_pushfunction(lua_State *L, int id, int state) {
  lua_pushinteger(L, ((lua_Integer)id << 12) | (state & 4095));
  lua_pushcclosure(L, trampoline, 1);
}

static int pget(lua_State *L) { lua_gettable(L, 1); return 1; }
static int pset(lua_State *L) { lua_settable(L, 1); return 0; }

static int absindex(lua_State *L, int idx) {
  return (idx < 0 && idx > LUA_REGISTRYINDEX) ? lua_gettop(L) + idx + 1 : idx;
}

/* Stack: key -> value (or the error message); returns the pcall status. */
int bramble_pgettable(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushcfunction(L, pget);
  lua_insert(L, -2);
  lua_pushvalue(L, idx);
  lua_insert(L, -2);
  return lua_pcall(L, 2, 1, 0);
}

/* Stack: key value -> (nothing, or the error message); returns the pcall status. */
int bramble_psettable(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushcfunction(L, pset);
  lua_insert(L, -3);
  lua_pushvalue(L, idx);
  lua_insert(L, -3);
  return lua_pcall(L, 3, 0, 0);
}

/* Value tables: kind 0 = x,y; 1 = x,y,z; 2 = r,g,b,a; 3 = x,y,width,height. */
static const char *const kinds[4][4] = {
  {"x", "y", NULL, NULL}, {"x", "y", "z", NULL}, {"r", "g", "b", "a"}, {"x", "y", "width", "height"}
};
static const int kind_n[4] = {2, 3, 4, 4};

/* Reads a value table with raw accesses (no metamethods, cannot raise). Returns 0 when the
 * value is not a table or a component is not a number. */
int bramble_tofloats(lua_State *L, int idx, int kind, float *out) {
  int i, n = kind_n[kind];
  idx = absindex(L, idx);
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  for (i = 0; i < n; i++) {
    lua_pushstring(L, kinds[kind][i]);
    lua_rawget(L, idx);
    if (lua_type(L, -1) != LUA_TNUMBER) {
      /* colours may leave alpha out */
      if (kind == 2 && i == 3 && lua_isnil(L, -1)) { out[i] = 1.0f; lua_pop(L, 1); continue; }
      lua_pop(L, 1);
      return 0;
    }
    out[i] = (float)lua_tonumber(L, -1);
    lua_pop(L, 1);
  }
  return 1;
}

/* Pushes a value table with the metatable kept in the registry under metaref (0: none). */
void bramble_pushfloats(lua_State *L, int kind, const float *v, int metaref) {
  int i, n = kind_n[kind];
  lua_createtable(L, 0, n);
  for (i = 0; i < n; i++) {
    lua_pushnumber(L, v[i]);
    lua_setfield(L, -2, kinds[kind][i]);
  }
  if (metaref) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, metaref);
    lua_setmetatable(L, -2);
  }
}

/* Runs a module opener as a protected call: pushes its result (or the error message). */
int bramble_popen(lua_State *L, lua_CFunction opener, const char *name) {
  lua_pushcfunction(L, opener);
  lua_pushstring(L, name);
  return lua_pcall(L, 1, 1, 0);
}

/* Returns the floor cost measured by the benchmark: a plain C function. */
static int c_add(lua_State *L) {
  lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
  return 1;
}

void bramble_push_c_add(lua_State *L) { lua_pushcfunction(L, c_add); }
