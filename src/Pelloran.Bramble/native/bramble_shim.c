/* The only C in the binding layer. Managed callbacks must never raise a Lua error while their
 * own frame is live (the unwinder would cross managed frames), so every managed function is
 * reached through trampoline(): it calls the managed dispatcher, and raises only after that
 * call has returned.
 *
 * Anything managed code does that can allocate may also run a collection step, and a step may
 * run a script's __gc finaliser, which may raise. So every allocating operation managed code
 * asks for runs here as a protected call of a helper kept in the registry (fetching it
 * allocates nothing). Each answers the pcall status; on failure the error value is the only
 * thing left on the stack. */
#define _GNU_SOURCE
#include <pthread.h>
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>
#include <string.h>

typedef int (*bramble_dispatch_fn)(lua_State *L, int id, int state);

static bramble_dispatch_fn g_dispatch;

void bramble_set_dispatch(bramble_dispatch_fn f) { g_dispatch = f; }

#define BOOT_CHUNK "=bramble.boot"

/* Position of the first caller outside the layer's own boot code (its getters and setters run
 * from there), like luaL_where. */
static void where(lua_State *L) {
  lua_Debug ar;
  int level;
  for (level = 1; lua_getstack(L, level, &ar); level++) {
    if (!lua_getinfo(L, "Sl", &ar)) break;
    if (strcmp(ar.source, BOOT_CHUNK) == 0) continue;
    if (ar.currentline > 0) {
      lua_pushfstring(L, "%s:%d: ", ar.short_src, ar.currentline);
      return;
    }
    break;
  }
  lua_pushliteral(L, "");
}

/* A negative answer means: the error value is on the top of the stack. -1 adds the caller's
 * position like luaL_error, -2 raises the value as it is. */
static int trampoline(lua_State *L) {
  /* id and state travel packed in one upvalue: id * 4096 + state */
  lua_Integer packed = lua_tointeger(L, lua_upvalueindex(1));
  int r = g_dispatch(L, (int)(packed >> 12), (int)(packed & 4095));
  if (r >= 0) return r;
  if (r == -1 && lua_type(L, -1) == LUA_TSTRING) {
    where(L);
    lua_insert(L, -2);
    lua_concat(L, 2);
  }
  return lua_error(L);
}

/* ---- protected helpers: each is a plain C function stored in the registry under its own
 * address, so that fetching it (a raw get with a light userdata key) allocates nothing ---- */

static int call_helper(lua_State *L, lua_CFunction fn, int nargs, int nresults) {
  lua_pushlightuserdata(L, (void *)fn);
  lua_rawget(L, LUA_REGISTRYINDEX);
  lua_insert(L, -(nargs + 1));
  return lua_pcall(L, nargs, nresults, 0);
}

static int absindex(lua_State *L, int idx) {
  return (idx < 0 && idx > LUA_REGISTRYINDEX) ? lua_gettop(L) + idx + 1 : idx;
}

/* A value as text, honouring __tostring; never raises for plain values. */
static const char *safe_tostring(lua_State *L, int idx) {
  idx = absindex(L, idx);
  if (luaL_callmeta(L, idx, "__tostring")) {
    if (lua_type(L, -1) == LUA_TSTRING) return lua_tostring(L, -1);
    lua_pop(L, 1);
  }
  switch (lua_type(L, idx)) {
    case LUA_TSTRING: case LUA_TNUMBER: lua_pushvalue(L, idx); return lua_tostring(L, -1);
    case LUA_TNIL: return lua_pushliteral(L, "nil"), lua_tostring(L, -1);
    case LUA_TBOOLEAN: return lua_pushstring(L, lua_toboolean(L, idx) ? "true" : "false"), lua_tostring(L, -1);
    default: return lua_pushfstring(L, "%s: %p", lua_typename(L, lua_type(L, idx)), lua_topointer(L, idx));
  }
}

static int h_tostring(lua_State *L) { safe_tostring(L, 1); return 1; }

/* Message handler of calls made from managed code: the error as text, with a traceback. */
static int h_traceback(lua_State *L) {
  const char *msg = safe_tostring(L, 1);
  luaL_traceback(L, L, msg, 1);
  return 1;
}

/* Stack: thread message -> the message with the thread's traceback. */
static int h_cotraceback(lua_State *L) {
  luaL_traceback(L, lua_tothread(L, 1), lua_tostring(L, 2), 0);
  return 1;
}

static int h_pushlstring(lua_State *L) {
  lua_pushlstring(L, (const char *)lua_touserdata(L, 1), (size_t)lua_tointeger(L, 2));
  return 1;
}

static int h_createtable(lua_State *L) {
  lua_createtable(L, (int)lua_tointeger(L, 1), (int)lua_tointeger(L, 2));
  return 1;
}

static int h_pushfunction(lua_State *L) {
  lua_pushvalue(L, 1);
  lua_pushcclosure(L, trampoline, 1);
  return 1;
}

static int h_pushcfunction(lua_State *L) {
  lua_pushcfunction(L, (lua_CFunction)lua_touserdata(L, 1));
  return 1;
}

static int h_ref(lua_State *L) {
  lua_settop(L, 1);
  lua_pushinteger(L, luaL_ref(L, LUA_REGISTRYINDEX));
  return 1;
}

static int h_gettable(lua_State *L) { lua_gettable(L, 1); return 1; }
static int h_settable(lua_State *L) { lua_settable(L, 1); return 0; }
static int h_rawset(lua_State *L) { lua_rawset(L, 1); return 0; }
static int h_rawseti(lua_State *L) { lua_rawseti(L, 1, (int)lua_tointeger(L, 2)); return 0; }

static int h_gc(lua_State *L) {
  lua_pushinteger(L, lua_gc(L, (int)lua_tointeger(L, 1), (int)lua_tointeger(L, 2)));
  return 1;
}

static int h_checkstack(lua_State *L) {
  if (!lua_checkstack(L, (int)lua_tointeger(L, 1) + LUA_MINSTACK)) return luaL_error(L, "stack overflow");
  return 0;
}

static int h_load(lua_State *L) {
  const char *chunk = (const char *)lua_touserdata(L, 1);
  size_t len = (size_t)lua_tointeger(L, 2);
  const char *name = (const char *)lua_touserdata(L, 3);
  if (luaL_loadbuffer(L, chunk, len, name) != 0) return lua_error(L);
  return 1;
}

static int h_open(lua_State *L) {
  lua_CFunction opener = (lua_CFunction)lua_touserdata(L, 1);
  lua_pushcfunction(L, opener);
  lua_pushstring(L, (const char *)lua_touserdata(L, 2));
  lua_call(L, 1, 1);
  return 1;
}

/* Object values: userdata of {magic, id, generation, 0}. */
static int h_newobject(lua_State *L) {
  int *p;
  int id = (int)lua_tointeger(L, 1);
  p = (int *)lua_newuserdata(L, 16);
  p[0] = 0x424D424C;
  p[1] = id;
  p[2] = (int)lua_tointeger(L, 2);
  p[3] = 0;
  lua_rawgeti(L, LUA_REGISTRYINDEX, (int)lua_tointeger(L, 3));
  lua_setmetatable(L, -2);
  lua_rawgeti(L, LUA_REGISTRYINDEX, (int)lua_tointeger(L, 4));
  lua_pushvalue(L, -2);
  lua_rawseti(L, -2, id);
  lua_pop(L, 1);
  return 1;
}

/* Value tables: kind 0 = x,y; 1 = x,y,z; 2 = r,g,b,a; 3 = x,y,width,height. */
static const char *const kinds[4][4] = {
  {"x", "y", NULL, NULL}, {"x", "y", "z", NULL}, {"r", "g", "b", "a"}, {"x", "y", "width", "height"}
};
static const int kind_n[4] = {2, 3, 4, 4};

static int h_pushfloats(lua_State *L) {
  int kind = (int)lua_tointeger(L, 1);
  const float *v = (const float *)lua_touserdata(L, 2);
  int metaref = (int)lua_tointeger(L, 3);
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
  return 1;
}

static const lua_CFunction helpers[] = {
  h_tostring, h_traceback, h_pushlstring, h_createtable, h_pushfunction, h_pushcfunction, h_ref,
  h_gettable, h_settable, h_rawset, h_gc, h_checkstack, h_load, h_open, h_newobject, h_pushfloats,
  h_cotraceback, h_rawseti,
};

/* The value-table keys live in the registry at negative integer keys (references are never
 * negative), so reading a value table pushes them without allocating. */
#define KEY_SLOT(kind, i) (-1000 - (kind) * 4 - (i))

/* Run once on a fresh state, before any script: stores the helpers and the keys. */
void bramble_init(lua_State *L) {
  size_t i;
  int k, j;
  for (i = 0; i < sizeof helpers / sizeof helpers[0]; i++) {
    lua_pushlightuserdata(L, (void *)helpers[i]);
    lua_pushcfunction(L, helpers[i]);
    lua_rawset(L, LUA_REGISTRYINDEX);
  }
  for (k = 0; k < 4; k++)
    for (j = 0; j < kind_n[k]; j++) {
      lua_pushstring(L, kinds[k][j]);
      lua_rawseti(L, LUA_REGISTRYINDEX, KEY_SLOT(k, j));
    }
}

/* ---- the entry points managed code calls; each answers the pcall status ---- */

int bramble_pushfunction(lua_State *L, int id, int state) {
  lua_pushinteger(L, ((lua_Integer)id << 12) | (state & 4095));
  return call_helper(L, h_pushfunction, 1, 1);
}

int bramble_pushcfunction(lua_State *L, lua_CFunction fn) {
  lua_pushlightuserdata(L, (void *)fn);
  return call_helper(L, h_pushcfunction, 1, 1);
}

int bramble_pushlstring(lua_State *L, const char *s, size_t len) {
  lua_pushlightuserdata(L, (void *)s);
  lua_pushinteger(L, (lua_Integer)len);
  return call_helper(L, h_pushlstring, 2, 1);
}

int bramble_createtable(lua_State *L, int narr, int nrec) {
  lua_pushinteger(L, narr);
  lua_pushinteger(L, nrec);
  return call_helper(L, h_createtable, 2, 1);
}

/* Pops the top value into the registry; *ref receives the reference. */
int bramble_ref(lua_State *L, int *ref) {
  int status = call_helper(L, h_ref, 1, 1);
  if (status == 0) {
    *ref = (int)lua_tointeger(L, -1);
    lua_pop(L, 1);
  }
  return status;
}

/* Stack: key -> value, metamethods honoured. */
int bramble_pgettable(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushvalue(L, idx);
  lua_insert(L, -2);
  return call_helper(L, h_gettable, 2, 1);
}

/* Stack: key value -> nothing, metamethods honoured. */
int bramble_psettable(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushvalue(L, idx);
  lua_insert(L, -3);
  return call_helper(L, h_settable, 3, 0);
}

/* Stack: key value -> nothing, raw. */
int bramble_prawset(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushvalue(L, idx);
  lua_insert(L, -3);
  return call_helper(L, h_rawset, 3, 0);
}

/* Stack: value -> nothing; t[n] = value, raw. */
int bramble_prawseti(lua_State *L, int idx, int n) {
  idx = absindex(L, idx);
  lua_pushvalue(L, idx);
  lua_insert(L, -2);
  lua_pushinteger(L, n);
  lua_insert(L, -2);
  return call_helper(L, h_rawseti, 3, 0);
}

int bramble_gc(lua_State *L, int what, int data, int *result) {
  int status;
  lua_pushinteger(L, what);
  lua_pushinteger(L, data);
  status = call_helper(L, h_gc, 2, 1);
  if (status == 0) {
    *result = (int)lua_tointeger(L, -1);
    lua_pop(L, 1);
  }
  return status;
}

int bramble_checkstack(lua_State *L, int n) {
  /* the common case needs no call at all */
  if (n <= 0) return 0;
  lua_pushinteger(L, n);
  return call_helper(L, h_checkstack, 1, 0);
}

/* Pushes the compiled chunk, or the syntax error. */
int bramble_load(lua_State *L, const char *chunk, size_t len, const char *name) {
  lua_pushlightuserdata(L, (void *)chunk);
  lua_pushinteger(L, (lua_Integer)len);
  /* a light userdata: pushing the name as a string would allocate outside the protection */
  lua_pushlightuserdata(L, (void *)name);
  return call_helper(L, h_load, 3, 1);
}

/* Runs a module opener as a protected call: pushes its result (or the error). */
int bramble_popen(lua_State *L, lua_CFunction opener, const char *name) {
  lua_pushlightuserdata(L, (void *)opener);
  lua_pushlightuserdata(L, (void *)(name == NULL ? "" : name));
  return call_helper(L, h_open, 2, 1);
}

/* Makes the script value of object id (generation gen), stores it in the cache, pushes it. */
int bramble_newobject(lua_State *L, int id, int gen, int metaref, int cacheref) {
  lua_pushinteger(L, id);
  lua_pushinteger(L, gen);
  lua_pushinteger(L, metaref);
  lua_pushinteger(L, cacheref);
  return call_helper(L, h_newobject, 4, 1);
}

/* Pushes a value table with the metatable kept in the registry under metaref (0: none). */
int bramble_pushfloats(lua_State *L, int kind, const float *v, int metaref) {
  lua_pushinteger(L, kind);
  lua_pushlightuserdata(L, (void *)v);
  lua_pushinteger(L, metaref);
  return call_helper(L, h_pushfloats, 3, 1);
}

/* Replaces the value at idx by its text (__tostring honoured); answers the status. */
int bramble_tostring(lua_State *L, int idx) {
  idx = absindex(L, idx);
  lua_pushvalue(L, idx);
  return call_helper(L, h_tostring, 1, 1);
}

/* Stack: thread message -> text with the thread's traceback. */
int bramble_cotraceback(lua_State *L) { return call_helper(L, h_cotraceback, 2, 1); }

/* Pushes the traceback handler (allocates nothing): callers keep a reference to it. */
void bramble_pushhandler(lua_State *L) {
  lua_pushlightuserdata(L, (void *)h_traceback);
  lua_rawget(L, LUA_REGISTRYINDEX);
}

/* lua_pcall with the traceback handler: on failure the top is the error text with a traceback. */
int bramble_pcall(lua_State *L, int nargs, int nresults) {
  int status, base = lua_gettop(L) - nargs;
  lua_pushlightuserdata(L, (void *)h_traceback);
  lua_rawget(L, LUA_REGISTRYINDEX);
  lua_insert(L, base);
  status = lua_pcall(L, nargs, nresults, base);
  lua_remove(L, base);
  return status;
}

/* Reads a value table with raw accesses (no metamethods, no allocation, cannot raise). Returns 0 when the
 * value is not a table or a component is not a number. */
int bramble_tofloats(lua_State *L, int idx, int kind, float *out) {
  int i, n = kind_n[kind];
  idx = absindex(L, idx);
  if (lua_type(L, idx) != LUA_TTABLE) return 0;
  for (i = 0; i < n; i++) {
    lua_rawgeti(L, LUA_REGISTRYINDEX, KEY_SLOT(kind, i));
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

/* The block {magic, id, generation, 0} of our object userdata at idx, or NULL for any other value:
 * one call where the type, size and pointer would be three. Allocates nothing, cannot raise. */
const int *bramble_object(lua_State *L, int idx) {
  const int *p;
  if (lua_type(L, idx) != LUA_TUSERDATA || lua_objlen(L, idx) != 16) return NULL;
  p = (const int *)lua_touserdata(L, idx);
  return p[0] == 0x424D424C ? p : NULL;
}

/* The calling thread's stack, so that managed code can tell its thread by a local's address
 * (cheaper than a thread-local read on every entry). Answers 0 when unknown. */
int bramble_stack_bounds(void **low, size_t *size) {
  pthread_attr_t attr;
  int ok = 0;
  if (pthread_getattr_np(pthread_self(), &attr) != 0) return 0;
  if (pthread_attr_getstack(&attr, low, size) == 0) ok = 1;
  pthread_attr_destroy(&attr);
  return ok;
}

/* Returns the floor cost measured by the benchmark: a plain C function. */
static int c_add(lua_State *L) {
  lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
  return 1;
}

void *bramble_c_add(void) { return (void *)c_add; }
